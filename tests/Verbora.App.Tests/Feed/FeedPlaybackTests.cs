/*
 * Plays the feed's voice and video cards in a headless run and checks which card sounds, what its
 * buttons show and whether the music is on. A test builds the app, opens the section, presses a
 * card's buttons and steps frames until the player reports the expected state. Starting a card
 * silences the others and the music; stopping by hand, a failed fetch or leaving the section lets
 * the music return. The last test swaps the served video for a registered simulated one, so that
 * its length is exact.
 */
using Verbora.App.Feed;
using Verbora.App.Home;
using Verbora.App.Tests.Catalogue;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using static Verbora.App.Feed.Motivation;

namespace Verbora.App.Tests.Feed;

/// <summary>The feed against the real backend: its cards, one card playing at a time, and the music's hand-over.</summary>
public sealed class FeedPlaybackTests : IClassFixture<FeedBackend>, IDisposable
{
    private readonly FeedBackend _backend;
    private readonly FeedRun _run;

    /// <summary>
    /// Runs before each test, so each has its own run and a newly registered learner, whose
    /// credentials are stored before the feed is opened.
    /// </summary>
    public FeedPlaybackTests(FeedBackend backend)
    {
        _backend = backend;
        _run = new FeedRun(backend.Server.Address);
        var (uid, token) = Learners.Register(backend.Server);
        Learners.Store(uid, token);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The card's type decides which player is asked. The property patterns also give false for a
    /// player that is null, so a card without one counts as not playing.
    /// </summary>
    private static bool Playing(MotivationItem card) =>
        card.details!.type == MotivationItemType.Video ? card.videoPlayer is { isPlaying: true } : card.audioSource is { isPlaying: true };

    [Fact]
    public void The_cards_follow_the_reply_with_a_first_picture_for_the_video()
    {
        _run.Build();
        _run.Open();
        var cards = _run.Cards();
        Assert.Equal([MotivationItemType.Voice, MotivationItemType.Voice, MotivationItemType.Video], cards.Select(c => c.details!.type));
        Assert.Equal(["یک", "دو", "سه"], cards.Select(c => c.header!.text));
        Assert.Equal("۲ دی ۱۴۰۵", cards[0].date!.text);
        var video = cards[2].videoPlayer!;
        // Compared only up to the question mark; what the query holds is left open.
        Assert.StartsWith(_backend.Server.Address + "/media/content/feed/video-1.mp4?", video.source);
        // The first picture must arrive without playback, so a video card has something to show
        // before it is pressed.
        _run.Until(() => video.hasFirstFrame, "the first picture");
        Assert.False(video.isPlaying);
        Assert.All(cards.Take(2), c => Assert.Null(c.videoPlayer));
    }

    [Fact]
    public void Starting_a_card_stops_every_other_one_and_the_music_waits_until_one_is_stopped_by_hand()
    {
        _run.Build();
        Assert.True(_run.MusicPlaying);
        _run.Open();
        var (first, second, video) = (_run.Cards()[0], _run.Cards()[1], _run.Cards()[2]);

        first.PlayOrPauseVoice();
        _run.Until(() => Playing(first), "the first voice playing");
        Assert.False(_run.MusicPlaying);
        Assert.Same(first.pause, first.playVoice!.sprite);

        second.PlayOrPauseVoice();
        _run.Until(() => Playing(second), "the second voice playing");
        Assert.False(Playing(first));
        Assert.Same(first.resume, first.playVoice!.sprite);

        _run.Until(() => video.videoPlayer!.hasFirstFrame, "the video's first picture");
        video.PlayOrPauseVideo();
        _run.Until(() => Playing(video), "the video playing");
        Assert.False(Playing(second));
        Assert.False(_run.MusicPlaying);
        // Steps just past the hide delay, so the big button has had time to vanish while the video
        // goes on playing.
        _run.Wait(MotivationItem.PlayButtonHideDelay + 0.1f);
        Assert.False(video.playButton!.activeSelf);

        // Its own button pauses the video and gives the music back; the big play button returns.
        video.PlayOrPauseVideo();
        _run.Step();
        Assert.False(Playing(video));
        Assert.True(video.playButton.activeSelf);
        Assert.True(_run.MusicPlaying);
    }

    [Theory]
    [InlineData(SoundSwitches.On, true)]
    [InlineData(SoundSwitches.Off, false)]
    public void Leaving_the_feed_resumes_the_music_only_when_it_is_switched_on(int music, bool resumes)
    {
        _run.Build(music);
        _run.Open();
        var voice = _run.Cards()[0];
        voice.PlayOrPauseVoice();
        _run.Until(() => Playing(voice), "the voice playing");
        Assert.False(_run.MusicPlaying);

        // Hiding the section stands for leaving the feed. The voice has to stop in both cases; the
        // music comes back only in the "on" case.
        _run.Section.SetActive(false);
        _run.Step();
        Assert.Equal(resumes, _run.MusicPlaying);
        Assert.False(Playing(voice));
    }

    [Fact]
    public void A_fetch_stopped_before_it_lands_never_plays_and_a_failed_fetch_gives_the_button_and_the_music_back()
    {
        _run.Build();
        _run.Open();
        var (first, second) = (_run.Cards()[0], _run.Cards()[1]);

        // A second press while the clip is on its way stops it.
        first.PlayOrPauseVoice();
        // True directly after the press, with no step between, so the next press falls within the
        // fetch and acts as a cancel.
        Assert.True(first.isFetchingVoice);
        first.PlayOrPauseVoice();
        // Gives the cancelled clip half a second to arrive. A check made at once would pass even
        // if a late reply could still start the voice.
        _run.Wait(0.5f);
        Assert.False(Playing(first));
        Assert.Same(first.resume, first.playVoice!.sprite);

        // Another card's start (StopAll) cancels the fetch; only the newer card plays.
        first.PlayOrPauseVoice();
        second.PlayOrPauseVoice();
        _run.Until(() => Playing(second), "the second voice playing");
        _run.Wait(0.5f);
        Assert.False(Playing(first));
        // The music's own voice is left out by its clip name, so exactly one card's clip may be
        // sounding.
        Assert.Single(_run.Audio.Voices, v => v.isPlaying && v.clip?.name != "music");

        // Stopped first, so no other card is playing when the failed fetch has to bring the music
        // back.
        second.StopVoice();
        var dead = FakeBackend.FreePort();
        // Init gives the same card a new source, on a port where nothing listens, so the
        // connection fails and the fetch ends without a clip.
        first.Init(new MotivationItemDetails { type = MotivationItemType.Voice, source = $"http://127.0.0.1:{dead}/clip.ogg" });
        first.PlayOrPauseVoice();
        _run.Until(() => !first.isFetchingVoice, "the failed fetch");
        Assert.Same(first.resume, first.playVoice!.sprite);
        Assert.True(_run.MusicPlaying);
        Assert.Contains(_run.App.Log, l => l.StartsWith("Audio download failed: "));
    }

    [Fact]
    public void The_full_screen_panel_plays_the_chosen_video_and_pauses_the_card_that_asked()
    {
        _run.Build();
        _run.Open();
        var video = _run.Cards()[2];
        _run.Until(() => video.videoPlayer!.hasFirstFrame, "the video's first picture");
        video.PlayOrPauseVideo();
        _run.Until(() => Playing(video), "the video playing");
        video.PlayInFullscreenMode();
        // One frame is enough for the card to be paused and the panel shown; the panel's own
        // player may need longer, hence the wait further down.
        _run.Step();
        var full = _run.Feed.fullscreenPlayer!;
        Assert.True(_run.Feed.fullscreen!.activeSelf);
        Assert.False(Playing(video));
        Assert.Equal(video.details!.source, full.videoPlayer!.source);
        _run.Until(() => Playing(full), "the full-screen video playing");

        _run.Feed.CloseFullscreen();
        _run.Step();
        Assert.False(full.videoPlayer.isPlaying);
    }

    [Fact]
    public void The_clock_puts_the_length_first_and_the_seek_slider_waits_for_its_release()
    {
        _run.Build();
        _run.Open();
        var card = _run.Cards()[2];
        const string Source = "http://127.0.0.1:1/ninety.mp4";
        // Registers a length of 90,500 ms for this address with the simulated video, so no server
        // has to answer for it.
        _run.Video.Register(Source, 90_500);
        card.Init(new MotivationItemDetails { type = MotivationItemType.Video, source = Source });
        // The cast gives access to the list of recorded calls, which is how seeks are counted
        // below.
        var player = (SimulatedVideoPlayer)card.videoPlayer!;
        _run.Until(() => player.hasFirstFrame, "the first picture");
        player.Seek(30_900);
        _run.Step();
        // Both times drop their fractions: 90.5 seconds read as 01:30 and 30.9 as 00:30. The
        // slider keeps them, in seconds.
        Assert.Equal("01:30 - 00:30", card.timer!.text);
        var slider = card.videoSeekSlider!;
        Assert.Equal(90.5f, slider.maxValue, 3);
        Assert.Equal(30.9f, slider.value, 1);

        string[] Seeks() => player.Calls.Where(c => c.StartsWith("seek ")).ToArray();
        // Earlier seeks may already be recorded, so the checks compare against this count and not
        // against zero.
        var before = Seeks().Length;
        // While the pointer is down, changes only move the slider. The release sends a single seek
        // to the last value, 20 seconds as 20000 ms, and the 10 passed on the way is never sought.
        card.OnVideoSeekSliderPointerDown();
        slider.value = 10;
        slider.value = 20;
        Assert.Equal(before, Seeks().Length);
        card.OnVideoSeekSliderPointerUp();
        Assert.Equal("seek 20000", Seeks().Last());
        Assert.Equal(before + 1, Seeks().Length);

        // The frames' own moving of the slider while playing never seeks.
        player.Play();
        _run.Step(30);
        // Proves that playback did move the slider on from 20, so the unchanged seek count on the
        // next check means something.
        Assert.True(slider.value > 20.2f, $"slider at {slider.value}");
        Assert.Equal(before + 1, Seeks().Length);

        // Without a hold a change seeks at once; a value past the end goes to the end.
        slider.maxValue = 200;
        slider.value = 150;
        Assert.Equal("seek 90500", Seeks().Last());
    }
}
