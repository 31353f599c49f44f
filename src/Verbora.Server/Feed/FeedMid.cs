using System.Text.Encodings.Web;
using System.Text.Json;

namespace Verbora.Server.Feed;

/// <summary>
/// A feed item's id as the app compares it: the compact JSON text of the "mid" value, so the number 17 is
/// <c>17</c> and the string "17" is <c>"17"</c> (quotes included). Only whole numbers and strings are ids.
/// </summary>
internal static class FeedMid
{

    public static string? FromJson(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetInt64(out var number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonValueKind.String => Quoted(value.GetString() ?? ""),
        _ => null,
    };

    private static string Quoted(string text)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            writer.WriteStringValue(text);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The stored text as a JSON value for a reply.</summary>
    public static JsonElement ToJson(string mid)
    {
        using var document = JsonDocument.Parse(mid);
        return document.RootElement.Clone();
    }
}
