namespace Verbora.Engine;

/// <summary>One call a voice of <see cref="NullAudioBackend"/> received, for tests to read.</summary>
/// <param name="Voice">The voice's number, in creation order from 1.</param>
/// <param name="Operation">"Play", "PlayOneShot", "Pause", "Resume", "Stop", "Volume", "Loop", "Seek".</param>
/// <param name="Clip">The clip's name, for Play and PlayOneShot.</param>
/// <param name="Value">The time, volume, volume scale or loop flag (1/0) the call carried.</param>
public sealed record AudioCall(int Voice, string Operation, string? Clip, float Value);
