using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Verbora.Server.Api.Envelope;

/// <summary>Reads a request body as one JSON object, whatever its content type; unknown members are ignored.</summary>
internal static class JsonRequest
{
    public static async ValueTask<T?> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        T? value;
        try
        {
            value = await JsonSerializer.DeserializeAsync(context.Request.Body, typeInfo, context.RequestAborted);
        }
        catch (JsonException e)
        {
            throw new MalformedRequestException(typeof(T).Name, $"path {e.Path ?? "$"}, line {e.LineNumber}, byte {e.BytePositionInLine}", e);
        }

        return value ?? throw new MalformedRequestException(typeof(T).Name, "null");
    }
}
