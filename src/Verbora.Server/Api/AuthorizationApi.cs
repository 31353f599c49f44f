using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Hosting;
using Verbora.Server.Sessions;

namespace Verbora.Server.Api;

/// <summary>The start-up check of stored credentials, which also tells the lowest app version served.</summary>
internal static class AuthorizationApi
{
    /// <summary>Fixed in every app build; never move it.</summary>
    public const string LoginPath = "/api/authorization/login";

    public static IEndpointRouteBuilder MapAuthorizationApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(LoginPath, Login);
        return routes;
    }

    private static async Task<IResult> Login(CredentialsRequest request, SessionService sessions, ServerOptions options, CancellationToken cancellationToken) =>
        await sessions.VerifyAsync(request.Uid, request.Token, cancellationToken) is null
            ? Reply.Status(ReplyCodes.SessionRefused, ReplyTexts.SessionRefused)
            : Reply.Data(new AuthorizedReply(ReplyCodes.Ok, options.MinimumAppVersion), ServerJson.Context.AuthorizedReply);
}
