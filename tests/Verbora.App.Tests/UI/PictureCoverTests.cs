using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.UI;

/// <summary>A photo shown in a rounded frame keeps inside the frame's rounding.</summary>
public sealed class PictureCoverTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);

    public void Dispose() => _host.Dispose();

    private GameObject _standIn = null!;

    private RawImage PictureIn(float frameRadius)
    {
        var canvas = Ui.CanvasRoot("Canvas", 0).transform;
        var frame = Ui.Panel(canvas, "Avatar", Color.white, frameRadius);
        frame.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(190, 190));
        _standIn = Ui.Panel(frame.transform, "Person", Color.white).gameObject;   // the silhouette shown until a photo comes
        _standIn.transform.Stretch();
        var picture = new GameObject("Picture", frame.transform).AddComponent<RawImage>();
        picture.transform.Stretch();
        _host.Step();
        return picture;
    }

    private static Texture2D Opaque(int width, int height)
    {
        var texture = new Texture2D(width, height);
        // Pixels take four bytes with alpha last, so the loop starts at byte 3 and steps by 4.
        for (var i = 3; i < texture.pixels.Length; i += 4) texture.pixels[i] = 255;
        return texture;
    }

    /// <summary>
    /// Rows follow one another: x 95, y 0 in a photo 380 wide is byte 95 * 4 + 3 = 383.
    /// </summary>
    private static byte Alpha(Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4 + 3];

    [Fact]
    public void The_shown_middle_of_a_wide_photo_gets_the_frames_corners_and_nothing_else_changes()
    {
        var picture = PictureIn(60);
        var photo = Opaque(380, 190);   // twice as wide as the frame: columns 95..284 show
        var revision = photo.revision;

        Pictures.Cover(picture, photo);

        // The frame is square, so 190 of the 380 columns show: a quarter is cut from each side and
        // half the width remains.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), picture.uvRect);
        Assert.True(photo.revision > revision, "the rounded pixels are uploaded again");
        // 60 canvas units of rounding on 190 shown pixels for 190 units: 60 pixels.
        foreach (var (x, y) in new[] { (95, 0), (284, 0), (95, 189), (284, 189), (100, 3) })
            Assert.Equal(0, Alpha(photo, x, y));
        // (155, 0) and (95, 60) are where the rounding ends and the straight edges begin; (0, 0)
        // and (379, 189) lie in the cropped sides, which must stay untouched.
        foreach (var (x, y) in new[] { (155, 0), (95, 60), (190, 95), (284, 120), (0, 0), (379, 189) })
            Assert.Equal(255, Alpha(photo, x, y));
        // The arc's centre is (155, 60). The middle of pixel (112, 17) is 42.5 away both ways,
        // about 60.1 in all, so the radius of 60 passes through the pixel.
        var edge = Alpha(photo, 95 + 17, 17);   // on the arc: partly covered
        Assert.InRange(edge, 1, 254);
        Assert.False(_standIn.activeSelf, "the silhouette would show through the corners");
    }

    [Fact]
    public void A_photo_in_a_square_frame_is_left_whole()
    {
        var picture = PictureIn(0);
        var photo = Opaque(100, 100);

        Pictures.Cover(picture, photo);

        Assert.All(Enumerable.Range(0, 100 * 100), i => Assert.Equal(255, photo.pixels[i * 4 + 3]));
        Assert.True(_standIn.activeSelf);
    }
}
