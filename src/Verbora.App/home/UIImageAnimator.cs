/*
 * Run resets the shared index, timer and stop fields and shows the first picture; Update then adds
 * up frame time and moves on by at most one picture per frame until the last one sets stop.
 */
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Shows a list of pictures one after another at <see cref="fps"/>, once, stopping on the last.</summary>
public sealed class UIImageAnimator : Component
{
    public Image? image;
    public List<Sprite> frames = new();
    public float fps = 15f;
    public int index;
    public float timer;
    public bool stop;
    public bool run;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void Run()
    {
        index = 0;
        timer = 0f;
        stop = false;
        run = true;
        Show(0);
    }

    protected override void Update()
    {
        if (!run || stop || frames.Count == 0 || fps <= 0) return;
        timer += Time.deltaTime;
        var frameTime = 1f / fps;
        if (timer < frameTime) return;
        // Keeps the remainder instead of zeroing: at 15 fps, a timer of 0.07 s carries about 0.003
        // s into the next picture.
        timer -= frameTime;
        index = (index + 1) % frames.Count;
        Show(index);
        if (index == frames.Count - 1) stop = true;
    }

    private void Show(int i)
    {
        if (image is not null && i < frames.Count) image.sprite = frames[i];
    }
}
