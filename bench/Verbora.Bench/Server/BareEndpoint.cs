using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Verbora.Bench.Server;

/// <summary>The baseline: a minimal-API endpoint that answers a fixed reply, nothing else (bench --bare-endpoint PORT; 0 picks a free one).</summary>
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
        await app.StartAsync();
        // The address actually bound (port 0 picks one), in the host's own words, for the parent to read.
        Console.WriteLine($"Now listening on: {app.Urls.First()}");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
