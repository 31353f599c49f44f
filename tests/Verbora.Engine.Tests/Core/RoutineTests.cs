/*
 * Covers coroutines and delayed invocations: when they resume, what ends them and how failures are
 * contained. The host's frame time is fixed at 0.1 s, so a number of steps converts directly into
 * game time and a wait ends on the first frame at or after its due time. Routines are started on a
 * Recorder and usually report through a list or a flag captured by CallAfter. Counter plays the
 * same part for calls made by method name.
 */
using System.Collections;
using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSeconds(1f);
        log.Add("after 1s");
        // The test itself adds "go" to the same list, which makes the list both the record and the
        // release signal.
        yield return new WaitUntil(() => log.Contains("go"));
        log.Add("released");
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_follows_its_waits()
    {
        var r = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        var routine = r.StartCoroutine(Steps(log));
        Assert.Equal(["start"], log);
        _host.Step();
        Assert.Equal(["start", "next frame"], log);
        // The 1 s wait began on the previous step, so nine more frames reach only 0.9 s; the tenth
        // releases it.
        _host.Step(9);
        Assert.DoesNotContain("after 1s", log);
        _host.Step();
        Assert.Contains("after 1s", log);
        _host.Step(5);
        Assert.False(routine.isDone);
        log.Add("go");
        _host.Step();
        Assert.Equal("released", log[^1]);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void Routine_of_a_deactivated_object_never_resumes_even_after_reactivation()
    {
        var go = new GameObject("o");
        var r = go.AddComponent<Recorder>();
        var ticks = new List<float>();
        r.StartCoroutine(r.Ticks(0.25f, ticks));
        // The second wait starts at 0.3 s and is due at 0.55 s, so it ends on the 0.6 s frame. A
        // third tick would come at 0.9 s, had the object stayed active.
        _host.Step(6); // ticks at 0.3 s and 0.6 s
        Assert.Equal(2, ticks.Count);
        go.SetActive(false);
        _host.Step(10);
        go.SetActive(true);
        _host.Step(10);
        Assert.Equal(2, ticks.Count);
    }

    [Fact]
    public void Routine_of_a_destroyed_object_stops_and_its_callback_never_runs()
    {
        var go = new GameObject("screen");
        var r = go.AddComponent<Recorder>();
        var called = false;
        r.StartCoroutine(CallAfter(0.5f, () => called = true));
        EngineObject.Destroy(go);
        // Twenty frames are 2 s, well past the 0.5 s wait. The count then shows that the routine
        // was removed and not merely left waiting.
        _host.Step(20);
        Assert.False(called);
        Assert.Equal(0, World.RoutineCount);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routines()
    {
        var r = new GameObject("o").AddComponent<Recorder>();
        var called = false;
        r.StartCoroutine(CallAfter(0.3f, () => called = true));
        // Unlike deactivating the game object, this leaves the routine running, and it fires at
        // 0.3 s within the five frames.
        r.enabled = false;
        _host.Step(5);
        Assert.True(called);
    }

    [Fact]
    public void Nested_routines_and_end_of_frame()
    {
        var r = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        r.StartCoroutine(Outer(log, r));
        _host.Step(8);
        Assert.Equal(["outer", "inner", "inner done", "child routine done", "end of frame", "outer done"], log);

        static IEnumerator Outer(List<string> log, Recorder r)
        {
            log.Add("outer");
            // Yielding a bare enumerator and yielding the handle from StartCoroutine both hold the
            // outer routine until the inner one has finished.
            yield return Inner(log);
            yield return r.StartCoroutine(CallAfter(0.2f, () => log.Add("child routine done")));
            yield return new WaitForEndOfFrame();
            log.Add("end of frame");
            log.Add("outer done");
        }

        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
    }

    [Fact]
    public void Exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var r = new GameObject("o").AddComponent<Recorder>();
        var errors = new List<string>();
        void OnLog(Microsoft.Extensions.Logging.LogLevel level, string text) { if (level >= Microsoft.Extensions.Logging.LogLevel.Error) errors.Add(text); }
        // The event is static and outlives the test, so the handler is a named function that the
        // finally block can remove even when an assertion fails.
        Debug.MessageLogged += OnLog;
        try
        {
            var other = false;
            r.StartCoroutine(Throwing());
            r.StartCoroutine(CallAfter(0.2f, () => other = true));
            _host.Step(5);
            Assert.True(other);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Debug.MessageLogged -= OnLog; }

        static IEnumerator Throwing()
        {
            // The yield moves the exception out of StartCoroutine and into a later frame, where
            // the host's stepping has to contain it.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Invoke_runs_after_its_delay_and_can_be_cancelled_by_name()
    {
        var c = new GameObject("o").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 0.5f);
        c.Invoke(nameof(Counter.Bump), 0.3f);
        // At 0.4 s only the 0.3 s call has run. Cancelling by name then removes the pending 0.5 s
        // call, so the count stays at 1.
        _host.Step(4);
        Assert.Equal(1, c.count);
        c.CancelInvoke(nameof(Counter.Bump));
        _host.Step(10);
        Assert.Equal(1, c.count);

        c.InvokeRepeating(nameof(Counter.Bump), 0f, 0.2f);
        _host.Step(10);
        // The count was already 1, so this accepts four to six repeats in one second; a call due
        // on a frame boundary may land on either side.
        Assert.InRange(c.count, 5, 7);
        c.gameObject.SetActive(false);
        var frozen = c.count;
        c.gameObject.SetActive(true);
        _host.Step(10);
        // Deactivation drops the repeating call for good, and reactivation does not bring it back.
        Assert.Equal(frozen, c.count);
    }

    [Fact]
    public void Unscaled_wait_ignores_time_scale()
    {
        var r = new GameObject("o").AddComponent<Recorder>();
        bool scaled = false, unscaled = false;
        r.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaled = true));
        r.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => unscaled = true));
        Time.timeScale = 0f;
        // Six frames give 0.6 s of unscaled time but no scaled time, so only the realtime wait can
        // finish.
        _host.Step(6);
        Assert.True(unscaled);
        Assert.False(scaled);

        static IEnumerator Wait(YieldInstruction w, Action then) { yield return w; then(); }
    }

    internal static IEnumerator CallAfter(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public sealed class Counter : Component
    {
        public int count;
        public void Bump() => count++;
    }
}
