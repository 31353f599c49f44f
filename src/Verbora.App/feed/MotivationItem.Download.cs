/*
 * Downloads a card's sound or video into the cache and hands it to the gallery. DownloadMedia
 * either starts the coroutine DownloadAndSaveMedia or, while one runs, asks it to stop; the
 * coroutine polls the request each frame, picks the outcome, resets the shared state and only then
 * starts a retry. A complete, non-empty file goes to SaveMediaToGallery, whose callback reports
 * the result and deletes the cache copy. The fields _download, activeRequest, isCancelling and
 * retries carry the state between presses, frames and attempts.
 */
using System.Collections;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Networking;
using Verbora.Engine.UI;
using static Verbora.App.Feed.Motivation;

namespace Verbora.App.Feed;

/// <summary>
/// Saving a card's medium to the gallery: the file streams into the cache folder while the progress fills, then a
/// copy goes to the album "Verbora". A press during the download cancels it; a failed download is tried again up to
/// three times. Success is reported only when the gallery has the file.
/// </summary>
public sealed partial class MotivationItem
{
    public const string GalleryAlbumName = "Verbora";
    public const string VideoFilePrefix = "verbora_motivation_video_";
    public const string VoiceFilePrefix = "verbora_motivation_voice_";
    public const int MaxRetries = 3;
    public const float DownloadStartDelay = 0.5f;
    public const int DownloadTimeoutSeconds = 15;

    public const string RetryNotice = "خطا در بارگیری و ذخیره محتوا! در حال تلاش دوباره ...";
    public const string NoSourceNotice = "محتوایی برای دانلود وجود ندارد!";
    public const string StartNotice = "در حال دانلود محتوا ...";
    public const string CancelledNotice = "دانلود لغو شد.";
    public const string EmptyNotice = "فایل دانلود شده خالی است!";
    public const string InvalidFileNotice = "فایل معتبر نیست!";
    public const string VideoSavedNotice = "ویدیو در گالری ذخیره شد.";
    public const string VoiceSavedNotice = "فایل صوتی ذخیره شد.";
    public const string SaveFailedNotice = "خطا در ذخیره محتوا!";
    public const string GaveUpNotice = "دانلود محتوا انجام نشد. لطفاً بعداً دوباره تلاش کن.";

    public Image? downloadProgressImage;
    public GameObject? downloadIcon;
    /// <summary>
    /// Set just before the request is sent and cleared in the coroutine's cleanup, so it is null
    /// during the start delay.
    /// </summary>
    public HttpRequest? activeRequest;
    public bool isCancelling;
    /// <summary>
    /// Retries used since the last fresh press, from 0 to MaxRetries; a successful transfer or
    /// giving up also resets it.
    /// </summary>
    public int retries;

    /// <summary>
    /// Doubles as the running flag: non-null from the start of an attempt until its cleanup, which
    /// decides whether a press starts or cancels.
    /// </summary>
    private Coroutine? _download;

    public bool isDownloading => _download is not null;

    /// <summary>The download button.</summary>
    public void DownloadMedia() => DownloadMedia(false);

    public void DownloadMedia(bool isRetry)
    {
        if (isRetry)
        {
            // With a limit of 3, failures one to three raise the count to 1, 2 and 3 and start
            // again; the fourth failure finds 3 and gives up, so one press makes at most four
            // transfers.
            if (retries >= MaxRetries)
            {
                retries = 0;
                Pop(GaveUpNotice, Pops.PopType.Error);
                return;
            }
            Pop(RetryNotice, Pops.PopType.Error);
            retries++;
        }
        // A press during a transfer only raises the flag and aborts; the coroutine notices, shows
        // the notice and cleans up. During the start delay there is no request to abort, so the
        // flag alone carries the cancellation.
        if (_download is not null)
        {
            isCancelling = true;
            activeRequest?.Abort();
            return;
        }
        // A fresh press has its own three retries, whatever happened before.
        if (!isRetry) retries = 0;
        if (details is null || string.IsNullOrEmpty(details.source))
        {
            Pop(NoSourceNotice, Pops.PopType.Error);
            return;
        }
        // Clears a flag left up by AbortDownload, which would otherwise cancel this new download
        // at once.
        isCancelling = false;
        SetDownloadProgress(0);
        SetDownloadIconVisible(false);
        // The coroutine waits before doing any work, so this assignment happens before its cleanup
        // sets the field back to null.
        _download = StartCoroutine(DownloadAndSaveMedia(details.source, details.type));
    }

    private IEnumerator DownloadAndSaveMedia(string url, MotivationItemType mediaType)
    {
        yield return new WaitForSeconds(DownloadStartDelay);
        Pop(StartNotice, Pops.PopType.Normal);

        var isVideo = mediaType == MotivationItemType.Video;
        // The same name serves the cache file and the gallery copy; the ticks are read anew on
        // each attempt, so a retry writes to a different cache file.
        var fileName = MediaFileName(isVideo, url, DateTime.UtcNow.Ticks);
        var retry = false;
        HttpRequest? request = null;
        // An unplayable address ends here without a retry, since trying the same address again
        // could not succeed; request stays null for the cleanup below.
        if (!MediaAddress.IsPlayable(url))
        {
            Debug.LogWarning($"Media download failed: '{url}' is not an http(s) address.");
            Pop(NoSourceNotice, Pops.PopType.Error);
        }
        else
        {
            var cacheFile = Path.Combine(Application.temporaryCachePath, fileName);
            request = HttpRequest.GetFile(url, cacheFile);
            request.timeout = DownloadTimeoutSeconds;
            activeRequest = request;
            request.SendWebRequest();
            while (!request.isDone)
            {
                if (isCancelling)
                {
                    request.Abort();
                    break;
                }
                SetDownloadProgress(request.downloadProgress);
                yield return null;
            }

            // Cancellation is tested before the result, because an aborted request would otherwise
            // count as a failure and start a retry.
            if (isCancelling)
                Pop(CancelledNotice, Pops.PopType.Normal);
            else if (request.result == HttpResult.Success)
            {
                SetDownloadProgress(1);
                retries = 0;
                // An empty file is reported and deleted but not retried: the transfer itself
                // succeeded.
                if (!File.Exists(cacheFile) || new FileInfo(cacheFile).Length == 0)
                {
                    Debug.LogWarning("Downloaded media is empty.");
                    Pop(EmptyNotice, Pops.PopType.Error);
                    DeleteQuietly(cacheFile);
                }
                else SaveMediaToGallery(cacheFile, isVideo, fileName);
            }
            else
            {
                Debug.LogWarning("Media download failed: " + request.error);
                // Only noted here; the new attempt has to wait until this one's state is cleared.
                retry = true;
            }
        }

        // The field is cleared only if it still holds this attempt's request, so another request
        // stored there is left alone.
        if (request is not null && activeRequest == request) activeRequest = null;
        request?.Dispose();
        _download = null;
        isCancelling = false;
        SetDownloadProgress(0);
        SetDownloadIconVisible(true);
        // Must come after _download is null: DownloadMedia would otherwise take this call for a
        // press during a transfer and cancel instead of retrying.
        if (retry) DownloadMedia(true);
    }

    /// <summary>Hands the downloaded file to the gallery; the cache copy is removed once the gallery has answered.</summary>
    public static void SaveMediaToGallery(string cacheFile, bool isVideo, string fileName)
    {
        // Checked here as well because this method is public and can be called without the
        // coroutine's own check.
        if (!File.Exists(cacheFile) || new FileInfo(cacheFile).Length == 0)
        {
            Pop(InvalidFileNotice, Pops.PopType.Error);
            return;
        }
        try
        {
            // The gallery may copy in the background and return at once, so the cache file has to
            // survive until this callback; deleting it right after the save call could remove it
            // in mid-copy.
            void Finished(bool success, string? path)
            {
                OnGallerySaveFinished(success, path, isVideo);
                DeleteQuietly(cacheFile);
            }
            if (isVideo) Services.Gallery.SaveVideoToGallery(cacheFile, GalleryAlbumName, fileName, Finished);
            else Services.Gallery.SaveImageToGallery(cacheFile, GalleryAlbumName, fileName, Finished);
        }
        catch (Exception e)
        {
            // Covers an exception thrown by the save call itself; failures the gallery reports
            // arrive through Finished with success false.
            Debug.LogError("Saving media to the gallery failed: " + e.Message);
            Pop(SaveFailedNotice, Pops.PopType.Error);
            DeleteQuietly(cacheFile);
        }
    }

    public static void OnGallerySaveFinished(bool success, string? path, bool isVideo)
    {
        if (success)
        {
            Debug.Log(string.IsNullOrEmpty(path) ? "Saved to gallery" : "Saved to gallery: " + path);
            Pop(isVideo ? VideoSavedNotice : VoiceSavedNotice, Pops.PopType.Normal);
            return;
        }
        Debug.LogWarning("The gallery did not save the media.");
        Pop(SaveFailedNotice, Pops.PopType.Error);
    }

    /// <summary>prefix + UTC ticks + extension: ".mp4" for a video, the address's sound extension for a voice.</summary>
    public static string MediaFileName(bool isVideo, string url, long utcTicks) =>
        isVideo ? VideoFilePrefix + utcTicks + ".mp4" : VoiceFilePrefix + utcTicks + GetAudioExtension(url);

    /// <summary>
    /// Lower case with ordinal comparison, which works because GetAudioExtension lowers the
    /// extension before looking it up.
    /// </summary>
    private static readonly HashSet<string> AudioExtensions = new(StringComparer.Ordinal) { ".mp3", ".opus", ".wav", ".ogg", ".aac", ".flac", ".m4a" };

    /// <summary>The sound extension of the address's last path piece (lower case), ".mp3" when unknown or unreadable.</summary>
    public static string GetAudioExtension(string url)
    {
        // A bare "/path" parses as a file address on this system; it is a relative address here.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.IsFile && !url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
            return ".mp3";
        var extension = Path.GetExtension(uri.AbsolutePath).ToLowerInvariant();
        return AudioExtensions.Contains(extension) ? extension : ".mp3";
    }

    public void SetDownloadProgress(float progress)
    {
        if (downloadProgressImage is not null) downloadProgressImage.fillAmount = Math.Clamp(progress, 0f, 1f);
    }

    public void SetDownloadIconVisible(bool visible) => downloadIcon?.SetActive(visible);

    /// <summary>A card that goes away takes its transfer with it (the partial file is removed by the abort).</summary>
    private void AbortDownload()
    {
        // The flag stays up until the next start clears it. Setting _download to null here makes
        // isDownloading false at once, without waiting for the coroutine's cleanup.
        isCancelling = true;
        activeRequest?.Abort();
        activeRequest?.Dispose();
        activeRequest = null;
        _download = null;
    }

    /// <summary>
    /// Without a Pops instance the message is dropped silently.
    /// </summary>
    private static void Pop(string message, Pops.PopType type) => Pops.instance?.Pop(message, type);

    private static void DeleteQuietly(string path)
    {
        // Best effort: a locked or protected file stays in the cache, and the download's outcome
        // is unaffected.
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
