using Verbora.Server.Api;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Courses;
using Verbora.Server.Practice;
using Verbora.Server.Storage;

namespace Verbora.Server.Hosting;

/// <summary>Builds the web application, standalone or embedded.</summary>
internal static class ServerHost
{
    /// <summary>
    /// The standalone service: appsettings.json beside the program, then environment variables
    /// (Verbora__MinimumAppVersion…), then the command line (--urls, --data-folder, --min-app-version, --content-folder).
    /// </summary>
    public static WebApplication CreateStandalone(string[] args, TimeProvider? timeProvider = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.AddCommandLine(args, ServerOptionsReader.SwitchMappings.ToDictionary());
        var options = ServerOptionsReader.Read(builder.Configuration);
        Configure(builder, options, timeProvider ?? TimeProvider.System, printCodes: true);
        return Build(builder);
    }

    public static void Configure(WebApplicationBuilder builder, ServerOptions options, TimeProvider timeProvider, bool printCodes)
    {
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Context));
        builder.Services.AddVerboraCore(options, timeProvider, printCodes);
    }

    /// <summary>Applies pending schema scripts and maps every endpoint.</summary>
    public static WebApplication Build(WebApplicationBuilder builder, Action<IEndpointRouteBuilder>? extraRoutes = null)
    {
        var app = builder.Build();
        app.Services.GetRequiredService<IDatabase>().Migrate();
        app.Services.GetRequiredService<CourseSeeder>().SeedAsync().GetAwaiter().GetResult();
        app.Services.GetRequiredService<QuestionSeeder>()
            .SeedAsync(app.Services.GetRequiredService<ServerOptions>().ContentFolder).GetAwaiter().GetResult();

        app.UseMiddleware<ReplyEnvelopeMiddleware>();
        app.MapAuthorizationApi();
        app.MapSignInApi();
        app.MapHomeApi();
        app.MapCourseApi();
        app.MapMediaApi();
        app.MapPracticeApi();
        app.MapProfileApi();
        app.MapReferralApi();
        extraRoutes?.Invoke(app);

        // Builds every endpoint now, so a mapping mistake (a session route without credentials) stops the
        // start instead of failing the first request.
        foreach (var source in ((IEndpointRouteBuilder)app).DataSources)
            _ = source.Endpoints;
        return app;
    }
}
