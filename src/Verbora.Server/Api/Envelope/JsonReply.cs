using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Verbora.Server.Api.Envelope;

/// <summary>
/// An envelope reply serialized in one synchronous pass into a buffer kept per thread, then copied into the
/// response with its length, so a reply costs neither an asynchronous serialization nor chunked framing.
/// Serialized through <see cref="ServerJson.Writing"/>, whose generated code writes each reply type directly.
/// </summary>
internal sealed class JsonReply<T>(T value) : IResult
{
    // A buffer grown past this by a large reply is dropped after it, so threads do not keep big arrays.
    private const int KeptBufferBytes = 64 * 1024;

    private static readonly JsonTypeInfo<T> TypeInfo = (JsonTypeInfo<T>)ServerJson.Writing.GetTypeInfo(typeof(T))!;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var kept = buffer ??= new ArrayBufferWriter<byte>(1024);
        var json = writer ??= new Utf8JsonWriter(kept, ServerJson.WriterOptions);
        kept.ResetWrittenCount();
        json.Reset(kept);
        JsonSerializer.Serialize(json, value, TypeInfo);

        var response = httpContext.Response;
        response.ContentType = ServerJson.ContentType;
        response.ContentLength = kept.WrittenCount;
        // Copied into the response's own buffers here, before this thread can run anything else.
        response.BodyWriter.Write(kept.WrittenSpan);
        if (kept.Capacity > KeptBufferBytes)
        {
            buffer = null;
            writer = null;
        }

        return Task.CompletedTask;
    }
}
