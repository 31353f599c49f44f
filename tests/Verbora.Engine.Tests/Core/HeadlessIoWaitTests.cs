using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Core;

/// <summary>How the headless host's waits treat work in flight on other threads: a result posted soon costs no
/// game time; work that does not post (a transfer a test holds) slows frames down but never stops them.</summary>
public sealed class HeadlessIoWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private bool _held;

    public void Dispose()
    {
        if (_held) MainThread.EndBackgroundWork();
        _host.Dispose();
    }

    private void HoldWorkInFlight()
    {
        MainThread.BeginBackgroundWork();
        _held = true;
    }

    [Theory]
    [InlineData(10, 60_000)]   // each frame waits a little for the held work, then runs
    [InlineData(60_000, 30)]   // the whole call's waiting used up: the remaining frames run without waiting
    public void Work_held_in_flight_lets_a_condition_that_needs_frames_be_met(int perFrameMs, int totalMs)
    {
        _host.IoWaitPerFrame = TimeSpan.FromMilliseconds(perFrameMs);
        _host.IoTimeout = TimeSpan.FromMilliseconds(totalMs);
        HoldWorkInFlight();
        var start = Time.frameCount;

        Assert.True(_host.RunUntil(() => Time.frameCount - start >= 5, maxFrames: 10));
    }

    [Fact]
    public void A_result_posted_while_a_frame_waits_arrives_without_game_time_passing()
    {
        _host.IoWaitPerFrame = TimeSpan.FromMinutes(1);   // only bounds a hang
        var arrived = false;
        MainThread.BeginBackgroundWork();
        _ = Task.Run(async () =>
        {
            await Task.Delay(100);
            MainThread.Post(() => arrived = true);
            MainThread.EndBackgroundWork();
        });
        var start = Time.frameCount;

        Assert.True(_host.RunUntil(() => arrived));
        Assert.Equal(1, Time.frameCount - start);   // the one frame that ran the posted work
    }
}
