namespace Verbora.Engine.UI;

/// <summary>
/// Shows a video player's picture inside this object's rectangle at the video's own proportions (a child
/// "Picture" with a <see cref="RawImage"/> fitted in the parent). The picture stays hidden until the player's first
/// one; each new picture is a new revision of the same texture, which the window uploads once.
/// </summary>
public sealed class VideoView : Component
{
    private RawImage? _image;
    private AspectRatioFitter? _fitter;

    /// <summary>The player whose picture is shown; null shows nothing.</summary>
    public IVideoPlayer? player;

    /// <summary>The raw image the picture is drawn by.</summary>
    public RawImage image
    {
        get
        {
            if (_image is null) Build();
            return _image!;
        }
    }

    private void Build()
    {
        var picture = new GameObject("Picture", transform);
        picture.transform.Stretch();
        _image = picture.AddComponent<RawImage>();
        _image.raycastTarget = false;
        _fitter = picture.AddComponent<AspectRatioFitter>();
        _fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        picture.SetActive(false);
    }

    protected internal override void Awake()
    {
        if (_image is null) Build();
    }

    protected internal override void LateUpdate()
    {
        var img = image;
        var texture = player is { canPlay: true, hasFirstFrame: true } p ? p.texture : null;
        if (texture is null || texture.width <= 0 || texture.height <= 0)
        {
            if (img.gameObject.activeSelf) img.gameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(img.texture, texture)) img.texture = texture;
        var ratio = texture.width / (float)texture.height;
        if (MathF.Abs(_fitter!.aspectRatio - ratio) > 1e-4f) _fitter.aspectRatio = ratio;
        if (!img.gameObject.activeSelf) img.gameObject.SetActive(true);
    }
}
