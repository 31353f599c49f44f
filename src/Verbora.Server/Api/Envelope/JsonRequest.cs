using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Verbora.Server.Api.Envelope;

/// <summary>Reads a request body as one JSON object, whatever its content type; unknown members are ignored.</summary>
internal static class JsonRequest
{
    // Bodies of a declared length up to this are taken whole from the connection's buffers and parsed in one
    // synchronous pass; longer or chunked ones are parsed as they arrive.
    private const int WholeBodyBytes = 16 * 1024;

    public static async ValueTask<T?> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        T? value;
        try
        {
            value = context.Request.ContentLength is { } length and <= WholeBodyBytes
                ? await ReadWholeAsync(context, (int)length, typeInfo)
                : await JsonSerializer.DeserializeAsync(context.Request.Body, typeInfo, context.RequestAborted);
        }
        catch (JsonException e)
        {
            throw new MalformedRequestException(typeof(T).Name, $"path {e.Path ?? "$"}, line {e.LineNumber}, byte {e.BytePositionInLine}", e);
        }

        return value ?? throw new MalformedRequestException(typeof(T).Name, "null");
    }

    private static async ValueTask<T?> ReadWholeAsync<T>(HttpContext context, int length, JsonTypeInfo<T> typeInfo)
    {
        var reader = context.Request.BodyReader;
        var read = await reader.ReadAtLeastAsync(length, context.RequestAborted);
        var body = read.Buffer;
        try
        {
            // Fewer bytes than declared only when the client stopped sending: parsed as they are, which fails.
            return Parse(body.Slice(0, Math.Min(length, body.Length)), typeInfo);
        }
        finally
        {
            reader.AdvanceTo(body.End);
        }
    }

    /// <summary>Parses the whole body as the streaming reader does: a leading byte-order mark is skipped, anything after the value is refused.</summary>
    private static T? Parse<T>(ReadOnlySequence<byte> body, JsonTypeInfo<T> typeInfo)
    {
        var bytes = body.IsSingleSegment ? body.FirstSpan : body.ToArray();
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        return JsonSerializer.Deserialize(bytes, typeInfo);
    }
}
