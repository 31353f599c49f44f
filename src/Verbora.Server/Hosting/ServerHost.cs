using Verbora.Server.Api;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration.Memory;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.RateLimits;
using Verbora.Server.Courses;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Practice;
using Verbora.Server.Storage;

namespace Verbora.Server.Hosting;

/// <summary>Builds the web application, standalone or embedded.</summary>
internal static partial class ServerHost
{
    /// <summary>
    /// The standalone service: appsettings.json beside the program, then environment variables
    /// (Verbora__MinimumAppVersion…), then the command line (--urls, --data-folder, --min-app-version, --content-folder).
    /// </summary>
    /// <param name="configure">Extra set-up before the host is built (tests add log sinks).</param>
    public static WebApplication CreateStandalone(string[] args, TimeProvider? timeProvider = null, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddCommandLine(args, ServerOptionsReader.SwitchMappings.ToDictionary());
        var options = ServerOptionsReader.Read(builder.Configuration);
        Configure(builder, options, timeProvider ?? TimeProvider.System, printCodes: true);
        configure?.Invoke(builder);
        return Build(builder);
    }

    public static void Configure(WebApplicationBuilder builder, ServerOptions options, TimeProvider timeProvider, bool printCodes)
    {
        // The host opens a log scope and an activity for every request while its category logs at any level, which
        // only its Information lines (request started/finished) would use. Off by default; a setting turns it on.
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            InitialData = [new("Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics", "None")],
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The server refuses bodies over MaxRequestBodyBytes itself (ReplyEnvelopeMiddleware) after reading
            // them, so the client reads the 413 envelope; Kestrel only stops the truly huge.
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBodyBytes, RequestBodyLimit.DrainLimitBytes);
            // Header bytes outside ASCII are read as Latin-1 instead of being answered with a bare 400.
            kestrel.RequestHeaderEncodingSelector = _ => System.Text.Encoding.Latin1;
        });
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Context));
        builder.Services.AddVerboraCore(options, timeProvider, printCodes);
        builder.Services.AddSignInRateLimits(options);
        builder.Services.AddVerboraHealth();
        builder.Services.AddSingleton<Housekeeping>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<Housekeeping>());
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies)
                forwarded.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
        });
    }

    /// <summary>Applies pending schema scripts and maps every endpoint.</summary>
    public static WebApplication Build(WebApplicationBuilder builder, Action<IEndpointRouteBuilder>? extraRoutes = null)
    {
        var app = builder.Build();
        if (app.Services.GetService<DevelopmentCodeSender>() is { WritesToConsole: true })
            LogConsoleCodes(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerHost)));
        app.Services.GetRequiredService<IDatabase>().Migrate();
        app.Services.GetRequiredService<CourseSeeder>().SeedAsync().GetAwaiter().GetResult();
        app.Services.GetRequiredService<QuestionSeeder>()
            .SeedAsync(app.Services.GetRequiredService<ServerOptions>().ContentFolder).GetAwaiter().GetResult();
        app.Services.GetRequiredService<Feed.FeedSeeder>().SeedAsync().GetAwaiter().GetResult();

        if (app.Services.GetRequiredService<ServerOptions>().TrustedProxies.Length > 0)
            app.UseForwardedHeaders();
        app.UseMiddleware<ReplyEnvelopeMiddleware>();
        app.UseRateLimiter();
        app.MapAuthorizationApi();
        app.MapSignInApi();
        app.MapHomeApi();
        app.MapCourseApi();
        app.MapMediaApi();
        app.MapPracticeApi();
        app.MapProfileApi();
        app.MapReferralApi();
        app.MapFeedApi();
        app.MapHealthApi();
        app.MapLessonApi();
        extraRoutes?.Invoke(app);

        // Builds every endpoint now, so a mapping mistake (a session route without credentials) stops the
        // start instead of failing the first request.
        foreach (var source in ((IEndpointRouteBuilder)app).DataSources)
            _ = source.Endpoints;
        return app;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Sign-in codes are printed on this console (CodeSender=console): for development only; a school sets CodeSender=webhook")]
    private static partial void LogConsoleCodes(ILogger logger);
}
