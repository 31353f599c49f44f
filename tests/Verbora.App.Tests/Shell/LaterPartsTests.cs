using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Shell;

/// <summary>Parts of a scene built after its first frame, on a bare canvas: one a frame, in order, and a part whose
/// build throws is logged once and never built a second time over what it left.</summary>
public sealed class LaterPartsTests : IDisposable
{
    private readonly AppSession _app = new("http://127.0.0.1:9");
    private readonly GameObject _canvas = new("Canvas");
    private readonly LaterParts _later;

    public LaterPartsTests() => _later = _canvas.AddComponent<LaterParts>();

    public void Dispose() => _app.Dispose();

    private int Built(string name) => _canvas.transform.Children().Count(c => c.gameObject.name == name && EngineObject.Exists(c.gameObject));

    [Fact]
    public void A_part_whose_build_throws_is_logged_once_the_others_still_come_and_it_is_not_built_again()
    {
        var tries = 0;
        var broken = _later.Add("Broken", _canvas.transform, () =>
        {
            tries++;
            new GameObject("Broken", _canvas.transform);
            throw new InvalidOperationException("no picture");
        });
        _later.Add("Fine", _canvas.transform, () => new GameObject("Fine", _canvas.transform));

        _app.Host.Step(4);

        Assert.Equal(1, Built("Fine"));
        Assert.True(broken.failed);
        Assert.False(_later.allBuilt);
        Assert.Throws<InvalidOperationException>(() => broken.Get());
        _app.Host.Step(2);
        Assert.Equal(1, tries);
        Assert.Equal(1, Built("Broken"));
        Assert.Single(_app.Log, l => l.Contains("no picture"));
    }
}
