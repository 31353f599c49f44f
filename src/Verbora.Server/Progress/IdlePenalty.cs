namespace Verbora.Server.Progress;

/// <summary>Levels taken by this summary for idle days, and the length of the idle spell so far.</summary>
internal readonly record struct IdlePenalty(int Levels, int Days)
{
    public static readonly IdlePenalty None = new(0, 0);
}
