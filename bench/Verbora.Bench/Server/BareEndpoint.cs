using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Verbora.Bench.Server;

/// <summary>The baseline: a minimal-API endpoint that answers a fixed reply, nothing else (bench --bare-endpoint PORT).</summary>
internal static class BareEndpoint
{
    public static async Task<int> RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapPost("/bare", () => Results.Text("{\"code\":200}", "application/json"));
        app.MapGet("/ready", () => Results.Ok());
        await app.RunAsync();
        return 0;
    }
}
