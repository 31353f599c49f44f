using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api;

/// <summary>The start-up check of stored credentials, which also tells the lowest app version served.</summary>
internal static class AuthorizationApi
{
    /// <summary>Fixed in every app build; never move it.</summary>
    public const string LoginPath = "/api/authorization/login";

    public static IEndpointRouteBuilder MapAuthorizationApi(this IEndpointRouteBuilder routes)
    {
        // The session filter does the whole check; reaching the handler means the pair was accepted.
        routes.MapSessionGroup().MapPost(LoginPath, Login);
        return routes;
    }

    private static IResult Login(CredentialsRequest request, ServerOptions options) =>
        Reply.Data(new AuthorizedReply(ReplyCodes.Ok, options.MinimumAppVersion), ServerJson.Context.AuthorizedReply);
}
