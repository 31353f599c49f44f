using System.Collections;
using Verbora.Engine;
using Verbora.Engine.Networking;
using Verbora.Engine.UI;

namespace Verbora.App.Feed;

/// <summary>The voice card: the clip is fetched at every start and played through the engine's audio.</summary>
public sealed partial class MotivationItem
{
    /// <summary>Format hints for an audio download.</summary>
    public enum AudioType { UNKNOWN, MPEG, WAV, OGGVORBIS }

    public Slider? slider;
    public Image? playVoice;
    public AudioSource? audioSource;

    /// <summary>Seconds a clip download may go without progress.</summary>
    public const int VoiceTimeoutSeconds = 15;

    private HttpRequest? _voiceRequest;
    private Coroutine? _voiceRoutine;
    private AudioClip? _voiceClip;

    /// <summary>True from the press until the clip plays or its fetch ends.</summary>
    public bool isFetchingVoice => _voiceRequest is not null;

    public void PlayOrPauseVoice()
    {
        // A fetch in progress counts as playing: a second press stops it instead of starting a second fetch.
        if (audioSource is { isPlaying: true } || isFetchingVoice)
        {
            if (playVoice is not null) playVoice.sprite = resume;
            MusicHandOver.ResumeWhenOn();
            CancelVoiceFetch();
            audioSource?.Stop();
            return;
        }
        Motivation.instance?.StopAll();
        if (playVoice is not null) playVoice.sprite = pause;
        CancelVoiceFetch();
        _voiceRoutine = StartCoroutine(FetchAndPlayVoice(details?.source ?? ""));
    }

    public void StopVoice()
    {
        if (playVoice is not null) playVoice.sprite = resume;
        CancelVoiceFetch();
        audioSource?.Stop();
    }

    private IEnumerator FetchAndPlayVoice(string source)
    {
        if (!MediaAddress.IsPlayable(source))
        {
            Debug.LogWarning($"Audio download failed: '{source}' is not an http(s) address.");
            VoiceFailed();
            yield break;
        }
        var request = HttpRequest.GetAudioClip(source, FormatExtension(GetAudioType(source)));
        request.timeout = VoiceTimeoutSeconds;
        _voiceRequest = request;
        Debug.Log("Downloading audio: " + source);
        yield return request.SendWebRequest();

        // Only this fetch's own outcome lands here: stopping the card ends the routine and aborts the request.
        _voiceRequest = null;
        _voiceRoutine = null;
        if (request.result == HttpResult.Success && request.audioClip is { } clip && audioSource is not null)
        {
            _voiceClip?.Unload();
            _voiceClip = clip;
            audioSource.clip = clip;
            audioSource.Play();
        }
        else
        {
            Debug.LogWarning("Audio download failed: " + request.error);
            request.audioClip?.Unload();
            VoiceFailed();
        }
        request.Dispose();
    }

    /// <summary>A fetch that failed leaves nothing looking as if it plays: the button shows play, the music comes back.</summary>
    private void VoiceFailed()
    {
        if (playVoice is not null) playVoice.sprite = resume;
        MusicHandOver.ResumeWhenOn();
    }

    private void CancelVoiceFetch()
    {
        if (_voiceRoutine is not null) StopCoroutine(_voiceRoutine);
        _voiceRoutine = null;
        var request = _voiceRequest;
        _voiceRequest = null;
        if (request is null) return;
        request.Abort();
        request.Dispose();
    }

    private void UpdateVoice()
    {
        if (audioSource is not { isPlaying: true } || audioSource.clip is not { } clip) return;
        var length = clip.length;
        var position = audioSource.time;
        if (timer is not null) timer.text = SecondsToSmartClock((int)length) + " - " + SecondsToSmartClock((int)position);
        if (slider is null) return;
        slider.maxValue = length;
        slider.value = position;
    }

    /// <summary>The format hint from the end of the whole address, case-sensitive: ".mp3", ".wav", ".ogg" or none.</summary>
    public static AudioType GetAudioType(string url)
    {
        if (url.EndsWith(".mp3", StringComparison.Ordinal)) return AudioType.MPEG;
        if (url.EndsWith(".wav", StringComparison.Ordinal)) return AudioType.WAV;
        if (url.EndsWith(".ogg", StringComparison.Ordinal)) return AudioType.OGGVORBIS;
        return AudioType.UNKNOWN;
    }

    private static string? FormatExtension(AudioType type) => type switch
    {
        AudioType.MPEG => ".mp3",
        AudioType.WAV => ".wav",
        AudioType.OGGVORBIS => ".ogg",
        _ => null,
    };

    private void ReleaseVoiceClip()
    {
        if (audioSource is not null && audioSource.clip == _voiceClip) audioSource.clip = null;
        _voiceClip?.Unload();
        _voiceClip = null;
    }
}
