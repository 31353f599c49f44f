/*
 * Checks two mistakes in mapping routes that rely on a session. StartWithAsync starts an embedded
 * server with a test's extra routes. A handler inside the session group that takes no credentials
 * must stop the start, while a handler outside the group that asks for the verified account is
 * only caught when it is called.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>How routes that need a session are mapped: mistakes in mapping show at once, not as an open route.</summary>
public sealed class SessionGroupTests
{
    [Fact]
    public async Task A_session_route_whose_handler_takes_no_credentials_fails_when_the_server_starts()
    {
        // The start itself throws, so there is no server to dispose and no request is needed.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            StartWithAsync(routes => routes.MapSessionGroup().MapPost("/api/test/open", (CancellationToken _) => Reply.Status(ReplyCodes.Ok, ""))));

        // Naming the interface tells this failure from other InvalidOperationExceptions and tells
        // the developer what the handler's parameter lacks.
        Assert.Contains("ISessionRequest", error.Message);
    }

    [Fact]
    public async Task A_handler_reading_the_verified_account_outside_the_group_gets_no_account_but_the_fault_envelope()
    {
        // Mapped directly on the routes, so no session check runs before the handler and there is
        // no verified account to hand over.
        await using var server = await StartWithAsync(routes =>
            routes.MapPost("/api/test/outside", (CredentialsRequest request, VerifiedAccount account) => Reply.Status(ReplyCodes.Ok, account.Uid)));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };

        using var response = await http.PostAsJsonAsync("api/test/outside", new { uid = "1", token = "anything" });
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>();

        // Had the handler run, the code would be 200. The reply is still JSON with a code, so
        // clients can read the fault like any other answer.
        Assert.Equal(503, reply.Code());
    }

    /// <summary>
    /// A new folder name for each start keeps the servers from sharing stored data.
    /// </summary>
    private static Task<EmbeddedServer> StartWithAsync(Action<IEndpointRouteBuilder> map) =>
        EmbeddedServer.StartAsync(
            new EmbeddedServerOptions { DataFolder = Path.Combine(Path.GetTempPath(), "verbora-server-tests-" + Guid.NewGuid().ToString("N")), Quiet = true },
            configure: null,
            extraRoutes: map);
}
