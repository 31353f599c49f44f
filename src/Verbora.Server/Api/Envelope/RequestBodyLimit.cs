namespace Verbora.Server.Api.Envelope;

/// <summary>
/// The size limit of request bodies, enforced by the server itself so the client always gets the 413 envelope:
/// a body over the limit is read to its end (up to <see cref="DrainLimitBytes"/>) before the reply, because a
/// client still sending when the server answers and closes sees a broken pipe instead of the reply.
/// </summary>
internal static class RequestBodyLimit
{
    /// <summary>Kestrel's own limit: beyond it a body is not read at all and the connection is dropped.</summary>
    public const long DrainLimitBytes = 64L * 1024 * 1024;

    /// <summary>Whether the declared length is already over the limit.</summary>
    public static bool DeclaredTooLarge(HttpRequest request, long limit) => request.ContentLength > limit;

    /// <summary>
    /// Counts a body of no declared length (chunked) against the limit as it is read. A declared length was
    /// checked by <see cref="DeclaredTooLarge"/> already, and the server never reads past it.
    /// </summary>
    public static void Apply(HttpContext context, long limit)
    {
        if (context.Request.ContentLength is null)
            context.Request.Body = new LimitedReadStream(context.Request.Body, limit);
    }

    /// <summary>Reads and drops the rest of the body so the client can finish sending and read the reply.</summary>
    public static async Task DrainAsync(HttpContext context)
    {
        var body = context.Request.Body is LimitedReadStream limited ? limited.Inner : context.Request.Body;
        var buffer = new byte[64 * 1024];
        try
        {
            while (await body.ReadAsync(buffer, context.RequestAborted) > 0)
            {
            }
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException or OperationCanceledException)
        {
            // Over Kestrel's limit, too slow, or gone: the connection ends without a readable reply.
        }
    }
}

/// <summary>Endpoint metadata: this route takes bodies up to a limit of its own instead of MaxRequestBodyBytes.</summary>
internal sealed record BodySizeLimit(Func<Hosting.ServerOptions, long> Limit);

internal static class BodySizeLimitExtensions
{
    /// <summary>Lets this route take bodies up to <paramref name="limit"/> (e.g. a picture upload).</summary>
    public static RouteHandlerBuilder AllowsBodiesUpTo(this RouteHandlerBuilder route, Func<Hosting.ServerOptions, long> limit) =>
        route.WithMetadata(new BodySizeLimit(limit));
}

/// <summary>Thrown when a body grows past the server's limit while being read.</summary>
internal sealed class RequestBodyTooLargeException() : Exception("The request body is over the size limit.");

/// <summary>A read-only view of the request body that throws once more than the limit has been read.</summary>
internal sealed class LimitedReadStream(Stream inner, long limit) : Stream
{
    private long read;

    public Stream Inner { get; } = inner;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Count(Inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await Inner.ReadAsync(buffer, cancellationToken));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private int Count(int bytes)
    {
        read += bytes;
        return read > limit ? throw new RequestBodyTooLargeException() : bytes;
    }
}
