namespace Verbora.Desktop.Video;

/// <summary>What libvlc's threads (and the worker) tell the frame loop; every note carries the open it belongs to.</summary>
internal enum VlcNoteKind { Opened, Playing, Paused, Stopped, Ended, Error, Buffering, Time, Length, SeekIssued }

/// <param name="Generation">The open the note belongs to: notes of an earlier open are dropped.</param>
/// <param name="Value">Milliseconds (Time, Length), the picture number at the moment (Opened, SeekIssued), or the cache percent (Buffering).</param>
internal readonly record struct VlcNote(VlcNoteKind Kind, int Generation, long Value, string? Text = null);
