using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Storage;

namespace Verbora.Server.Api;

/// <summary>
/// Health for a reverse proxy or an orchestrator. Unlike the learner's calls these answer with a real HTTP status
/// (200 or 503, which is what a probe reads), the body still a {"code", "respond"} object:
/// <c>/health/live</c> is 200 while the process serves at all; <c>/health/ready</c> is 200 only while the database
/// answers and the instance is not shutting down, so a proxy stops sending learners to it.
/// </summary>
internal static class HealthApi
{
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";
    private const string ReadyTag = "ready";

    public static IServiceCollection AddVerboraHealth(this IServiceCollection services)
    {
        services.AddHealthChecks()
            .AddCheck<DatabaseCheck>("database", tags: [ReadyTag])
            .AddCheck<StoppingCheck>("stopping", tags: [ReadyTag]);
        return services;
    }

    public static IEndpointRouteBuilder MapHealthApi(this IEndpointRouteBuilder routes)
    {
        routes.MapHealthChecks(LivePath, Options(_ => false)).WithMetadata(PlainStatusReplies.Instance);
        routes.MapHealthChecks(ReadyPath, Options(check => check.Tags.Contains(ReadyTag))).WithMetadata(PlainStatusReplies.Instance);
        return routes;
    }

    private static HealthCheckOptions Options(Func<HealthCheckRegistration, bool> predicate) => new()
    {
        Predicate = predicate,
        ResultStatusCodes =
        {
            [HealthStatus.Healthy] = StatusCodes.Status200OK,
            [HealthStatus.Degraded] = StatusCodes.Status200OK,
            [HealthStatus.Unhealthy] = StatusCodes.Status503ServiceUnavailable,
        },
        ResponseWriter = async (context, report) =>
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            var healthy = report.Status != HealthStatus.Unhealthy;
            // Names of failing checks only, never their exception text (it may hold a connection string).
            var failing = string.Join(", ", report.Entries.Where(e => e.Value.Status == HealthStatus.Unhealthy).Select(e => e.Key));
            var reply = new StatusReply(healthy ? ReplyCodes.Ok : ReplyCodes.ServerFault, healthy ? "ok" : "unhealthy: " + failing);
            await JsonSerializer.SerializeAsync(context.Response.Body, reply, ServerJson.Context.StatusReply);
        },
    };

    private sealed class DatabaseCheck(IDatabase database) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                await database.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM schema_versions", null, timeout.Token);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
            {
                return HealthCheckResult.Unhealthy("The database does not answer.", e);
            }
        }
    }

    private sealed class StoppingCheck(IHostApplicationLifetime lifetime) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
            Task.FromResult(lifetime.ApplicationStopping.IsCancellationRequested
                ? HealthCheckResult.Unhealthy("Shutting down.")
                : HealthCheckResult.Healthy());
    }
}
