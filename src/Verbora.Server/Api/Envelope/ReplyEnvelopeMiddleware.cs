using System.Text.Json;
using Verbora.Server.Api.Contracts;

namespace Verbora.Server.Api.Envelope;

/// <summary>
/// Turns every failure inside an endpoint into an enveloped reply (HTTP 200, "code", Persian "respond"),
/// so a client never sees a bare status or a stack trace.
/// </summary>
internal sealed partial class ReplyEnvelopeMiddleware(RequestDelegate next, ILogger<ReplyEnvelopeMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (MalformedRequestException e)
        {
            LogMalformed(logger, context.Request.Path, e.Expected, e.Detail);
            await WriteAsync(context, ReplyCodes.InvalidRequest, ReplyTexts.InvalidRequest);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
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
            LogFault(logger, e, context.Request.Path);
            await WriteAsync(context, ReplyCodes.ServerFault, ReplyTexts.ServerFault);
        }
    }

    private static async Task WriteAsync(HttpContext context, int code, string respond)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }

        context.Response.Clear();
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, new StatusReply(code, respond), ServerJson.Context.StatusReply);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Malformed body on {Path}: expected {Expected}, stopped at {Detail}")]
    private static partial void LogMalformed(ILogger logger, string path, string expected, string detail);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Body on {Path} over the size limit (declared length {Length})")]
    private static partial void LogTooLarge(ILogger logger, string path, long? length);

    [LoggerMessage(Level = LogLevel.Information, Message = "Unreadable request on {Path} (status {Status})")]
    private static partial void LogBadRequest(ILogger logger, string path, int status);

    [LoggerMessage(Level = LogLevel.Error, Message = "Request on {Path} failed")]
    private static partial void LogFault(ILogger logger, Exception exception, string path);
}
