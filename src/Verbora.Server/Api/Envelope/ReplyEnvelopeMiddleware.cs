/*
 * Turns what goes wrong in a request into a JSON StatusReply sent with HTTP 200. InvokeAsync picks
 * the size limit, refuses a body declared too long, wraps one of unknown length so it is counted,
 * then runs the rest of the pipeline. Exceptions and unstarted replies of status 400 or more are
 * mapped to a code and a text, and WriteAsync sends them. It must run where routing has already
 * chosen the endpoint, because both the route's own limit and the plain-status mark are read from
 * endpoint metadata.
 */
using System.Text.Json;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api.Envelope;

/// <summary>
/// Makes every reply an envelope (HTTP 200, "code", Persian "respond"): failures inside an endpoint, bodies over
/// the size limit, and the bare statuses routing gives (404 unknown path, 405 wrong method), so a client never
/// sees a bare status or a stack trace. Endpoints marked <see cref="PlainStatusReplies"/> (media files) keep theirs.
/// </summary>
internal sealed partial class ReplyEnvelopeMiddleware(RequestDelegate next, ServerOptions options, ILogger<ReplyEnvelopeMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        // A route's own BodySizeLimit wins over MaxRequestBodyBytes. With no endpoint chosen, as
        // for an unknown path, GetEndpoint is null and the general limit applies.
        var limit = context.GetEndpoint()?.Metadata.GetMetadata<BodySizeLimit>()?.Limit(options) ?? options.MaxRequestBodyBytes;
        // The comparison is strict, so a body of exactly the limit passes. A missing
        // Content-Length compares as false and is left to the counting stream set up below.
        if (RequestBodyLimit.DeclaredTooLarge(context.Request, limit))
        {
            await RefuseTooLargeAsync(context);
            return;
        }

        // Must come before next: whoever reads the body later has to get the counting stream,
        // whose exception is caught below.
        RequestBodyLimit.Apply(context, limit);
        try
        {
            await next(context);
            // An endpoint that set an error status without writing anything ends up here too, not
            // only routing. Once the response has started its status is already sent, so it is
            // left as it is.
            if (!context.Response.HasStarted && context.Response.StatusCode >= 400 && !IsPlain(context))
                await WriteBareStatusAsync(context);
        }
        catch (MalformedRequestException e)
        {
            LogMalformed(logger, context.Request.Path, e.Expected, e.Detail);
            await WriteAsync(context, ReplyCodes.InvalidRequest, ReplyTexts.InvalidRequest);
        }
        catch (RequestBodyTooLargeException)
        {
            await RefuseTooLargeAsync(context);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The host itself refused to read further here, so there is no drain as in
            // RefuseTooLargeAsync. This catch has to stay above the general
            // BadHttpRequestException one, which would otherwise answer InvalidRequest.
            LogTooLarge(logger, context.Request.Path, context.Request.ContentLength);
            await WriteAsync(context, ReplyCodes.BodyTooLarge, ReplyTexts.BodyTooLarge);
        }
        catch (BadHttpRequestException e)
        {
            LogBadRequest(logger, context.Request.Path, e.StatusCode);
            await WriteAsync(context, ReplyCodes.InvalidRequest, ReplyTexts.InvalidRequest);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            // Also reached by a cancellation that the client did not cause, such as an inner
            // timeout, because the filter above lets only aborted requests through. The exception
            // goes to the log, and the client gets only the fixed text.
            LogFault(logger, e, context.Request.Path);
            await WriteAsync(context, ReplyCodes.ServerFault, ReplyTexts.ServerFault);
        }
    }

    private async Task RefuseTooLargeAsync(HttpContext context)
    {
        LogTooLarge(logger, context.Request.Path, context.Request.ContentLength);
        // Drained before the reply is written, so that a client still sending gets to the point of
        // reading it. DrainAsync reads the inner stream, as the counting one would throw again.
        await RequestBodyLimit.DrainAsync(context);
        // The rest of a body beyond the drain limit may still be on its way: do not read another request after it.
        context.Response.Headers.Connection = "close";
        await WriteAsync(context, ReplyCodes.BodyTooLarge, ReplyTexts.BodyTooLarge);
    }

    private static bool IsPlain(HttpContext context) => context.GetEndpoint()?.Metadata.GetMetadata<PlainStatusReplies>() is not null;

    private Task WriteBareStatusAsync(HttpContext context)
    {
        var status = context.Response.StatusCode;
        LogBareStatus(logger, context.Request.Method, context.Request.Path, status);
        // Named statuses are matched first, then ranges: 503 becomes ServerFault, while 400 or 403
        // falls to the last arm as InvalidRequest. The caller passes only 400 and above.
        return status switch
        {
            StatusCodes.Status404NotFound => WriteAsync(context, ReplyCodes.UnknownPath, ReplyTexts.UnknownPath),
            StatusCodes.Status405MethodNotAllowed => WriteAsync(context, ReplyCodes.WrongMethod, ReplyTexts.WrongMethod),
            StatusCodes.Status413PayloadTooLarge => WriteAsync(context, ReplyCodes.BodyTooLarge, ReplyTexts.BodyTooLarge),
            StatusCodes.Status429TooManyRequests => WriteAsync(context, ReplyCodes.TooSoon, ReplyTexts.TooManyRequests),
            >= 500 => WriteAsync(context, ReplyCodes.ServerFault, ReplyTexts.ServerFault),
            _ => WriteAsync(context, ReplyCodes.InvalidRequest, ReplyTexts.InvalidRequest),
        };
    }

    /// <summary>
    /// Shared end of the failure paths. It replaces whatever was prepared but not yet sent.
    /// </summary>
    public static async Task WriteAsync(HttpContext context, int code, string respond)
    {
        // Status and headers can no longer change, and JSON appended to a half-sent body would
        // corrupt it. Aborting lets the client notice a broken reply instead of taking it for a
        // complete one.
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }

        // Clear removes the headers as well, so the "close" set by RefuseTooLargeAsync is kept
        // aside and put back afterwards.
        var connection = context.Response.Headers.Connection;
        context.Response.Clear();
        if (!string.IsNullOrEmpty(connection))
            context.Response.Headers.Connection = connection;
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, new StatusReply(code, respond), ServerJson.Context.StatusReply);
    }

    // Debug: a flood of bad requests must not flood the log.
    [LoggerMessage(Level = LogLevel.Debug, Message = "Malformed body on {Path}: expected {Expected}, stopped at {Detail}")]
    private static partial void LogMalformed(ILogger logger, string path, string expected, string detail);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Body on {Path} over the size limit (declared length {Length})")]
    private static partial void LogTooLarge(ILogger logger, string path, long? length);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Unreadable request on {Path} (status {Status})")]
    private static partial void LogBadRequest(ILogger logger, string path, int status);

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} answered {Status} by the host, sent as an envelope")]
    private static partial void LogBareStatus(ILogger logger, string method, string path, int status);

    [LoggerMessage(Level = LogLevel.Error, Message = "Request on {Path} failed")]
    private static partial void LogFault(ILogger logger, Exception exception, string path);
}

/// <summary>Endpoint metadata: this endpoint answers with plain HTTP statuses (a player or a download reads them).</summary>
internal sealed class PlainStatusReplies
{
    public static readonly PlainStatusReplies Instance = new();
}
