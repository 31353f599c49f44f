namespace Verbora.Server.Api.Envelope;

/// <summary>A request body that is not the JSON object its endpoint reads.</summary>
internal sealed class MalformedRequestException(string expected, string detail, Exception? inner = null)
    : Exception($"Body is not a {expected}: {detail}", inner)
{
    public string Expected { get; } = expected;

    /// <summary>Where the reader stopped; never the body's content, which may hold a code or a token.</summary>
    public string Detail { get; } = detail;
}
