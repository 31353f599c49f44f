namespace Verbora.Engine;

/// <summary>What a backend learned when it loaded a sound; <see cref="Handle"/> is the backend's own object.</summary>
public sealed record AudioClipInfo(float Length, int Channels, int Frequency, object? Handle);
