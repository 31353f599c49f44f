using System.Text.Json;

namespace Verbora.Engine.Json;

/// <summary>Entry point of the JSON reader.</summary>
public static class JSON
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 128 };

    /// <summary>
    /// Parses reply text into a node. Empty or blank text gives an absent node (every member absent),
    /// so an empty reply body takes the caller's non-success path instead of failing.
    /// </summary>
    /// <exception cref="JSONParseException">The text is not JSON.</exception>
    public static JSONNode Parse(string? text)
    {
        if (text is not null && text.StartsWith('\uFEFF')) text = text[1..];
        if (string.IsNullOrWhiteSpace(text)) return JSONNode.Absent;
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            // Clone detaches the tree from the document's pooled buffer, which is returned at dispose.
            return new JSONNode(document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new JSONParseException(e);
        }
    }
}
