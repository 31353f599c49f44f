/*
 * Provides the test component that turns lifecycle calls into "label.Call" strings, so a test can
 * compare a whole sequence at once. It also serves as an owner for coroutines.
 */
using System.Collections;
using Verbora.Engine;

namespace Verbora.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call it receives into a shared log.</summary>
public sealed class Recorder : Component
{
    public List<string> log = new();
    public string label = "r";

    private void Note(string what) => log.Add($"{label}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Ticks(float every, List<float> into)
    {
        // Never finishes by itself, so it ends only when its owner is deactivated or destroyed. A
        // recorded time is that of the resuming frame, not the exact due time.
        while (true)
        {
            yield return new WaitForSeconds(every);
            into.Add(Time.time);
        }
    }
}
