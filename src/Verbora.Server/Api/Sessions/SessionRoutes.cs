using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Sessions;

namespace Verbora.Server.Api.Sessions;

/// <summary>
/// Routes that need a signed-in learner. Their handler takes a request record implementing
/// <see cref="ISessionRequest"/> ("uid" and "token" in the body) and, when it needs it, a <see cref="VerifiedAccount"/>:
/// <code>
/// var session = routes.MapSessionGroup();
/// session.MapPost(Path, Handler);                                // refused with 403
/// session.MapPost(Path, Handler).RefusesSessionWith(ReplyCodes.SummarySessionRefused);
/// static Task&lt;IResult&gt; Handler(CredentialsRequest request, VerifiedAccount account, [AsParameters] Services services, CancellationToken ct)
/// </code>
/// The filter checks the pair once, before the handler, and answers the refusal itself.
/// </summary>
internal static class SessionRoutes
{
    public static RouteGroupBuilder MapSessionGroup(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("");
        group.AddEndpointFilterFactory(CreateFilter);
        return group;
    }

    /// <summary>The reply code of a refused session on this route, where the app expects another than 403.</summary>
    public static RouteHandlerBuilder RefusesSessionWith(this RouteHandlerBuilder route, int code) =>
        route.WithMetadata(new SessionRefusal(code));

    private static EndpointFilterDelegate CreateFilter(EndpointFilterFactoryContext context, EndpointFilterDelegate next)
    {
        var parameters = context.MethodInfo.GetParameters();
        var requestIndex = Array.FindIndex(parameters, p => typeof(ISessionRequest).IsAssignableFrom(p.ParameterType));
        if (requestIndex < 0)
            throw new InvalidOperationException(
                $"{context.MethodInfo.DeclaringType?.Name}.{context.MethodInfo.Name} is in the session group but takes no request with uid and token (ISessionRequest).");
        var accountIndex = Array.FindIndex(parameters, p => p.ParameterType == typeof(VerifiedAccount));
        var sessions = context.ApplicationServices.GetRequiredService<SessionService>();

        return async invocation =>
        {
            var request = invocation.GetArgument<ISessionRequest?>(requestIndex);
            var http = invocation.HttpContext;
            var accountId = await sessions.VerifyAsync(request?.Uid, request?.Token, http.RequestAborted);
            if (accountId is null)
            {
                var code = http.GetEndpoint()?.Metadata.GetMetadata<SessionRefusal>()?.Code ?? ReplyCodes.SessionRefused;
                return Reply.Status(code, ReplyTexts.SessionRefused);
            }

            if (accountIndex >= 0)
                invocation.Arguments[accountIndex] = new VerifiedAccount(accountId.Value);
            return await next(invocation);
        };
    }

    private sealed record SessionRefusal(int Code);
}
