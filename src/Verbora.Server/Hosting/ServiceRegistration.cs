/*
 * Registers the storage, repositories and services that the web host and the admin command both
 * run on. Two settings steer the choice: PostgreSql decides which database stands behind
 * IDatabase, and CodeSender decides how one-time codes are sent. Everything is a singleton, so one
 * instance serves concurrent requests and must not keep per-request state. Callers register
 * logging themselves, and run Migrate on the database after building the provider and before using
 * the repositories.
 */
using Verbora.Server.Accounts;
using Verbora.Server.Courses;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Practice;
using Verbora.Server.Profiles;
using Verbora.Server.Referral;
using Verbora.Server.Progress;
using Verbora.Server.Sessions;
using Verbora.Server.Storage;

namespace Verbora.Server.Hosting;

/// <summary>The services behind the endpoints, shared by the web host and the admin command.</summary>
internal static class ServiceRegistration
{
    /// <summary>
    /// Expects options that have been through ServerOptionsReader, because the tests below rely on
    /// a blank PostgreSql being null and CodeSender being trimmed and in lower case.
    /// </summary>
    public static IServiceCollection AddVerboraCore(this IServiceCollection services, ServerOptions options, TimeProvider timeProvider, bool printCodes)
    {
        services.AddSingleton(options);
        // ServerClock takes its instants from this provider, so a caller can substitute a clock of
        // its own.
        services.AddSingleton(timeProvider);
        services.AddSingleton<ServerClock>();

        if (options.PostgreSql is null)
            services.AddSingleton<IDatabase, SqliteDatabase>();
        else
            services.AddSingleton<IDatabase, PostgreSqlDatabase>();
        services.AddSingleton<ServerSecrets>();

        services.AddSingleton<AccountRepository>();
        services.AddSingleton<SessionRepository>();
        services.AddSingleton<OneTimeCodeRepository>();
        services.AddSingleton<ProgressRepository>();
        services.AddSingleton<HomeSummaryReader>();
        services.AddSingleton<CourseRepository>();
        services.AddSingleton<CourseOfferRepository>();
        // Registering a seeder writes nothing; ServerHost.Build resolves the seeders after Migrate
        // and runs courses, then questions, then the feed.
        services.AddSingleton<CourseSeeder>();
        services.AddSingleton<MediaLinks>();
        services.AddSingleton<QuestionRepository>();
        services.AddSingleton<PracticeRepository>();
        services.AddSingleton<PracticeService>();
        services.AddSingleton<QuestionSeeder>();
        services.AddSingleton<Lessons.LessonService>();

        services.AddSingleton<OneTimeCodeHasher>();
        if (options.CodeSender == ServerOptions.WebhookCodeSender)
        {
            services.AddSingleton<WebhookCodeSender>();
            // Forwards to the registration above so both types give the same object; naming the
            // class again here would create a second one.
            services.AddSingleton<IOneTimeCodeSender>(provider => provider.GetRequiredService<WebhookCodeSender>());
            services.AddSingleton<IDevelopmentCodes, NoDevelopmentCodes>();
        }
        else
        {
            // Built by a factory because the container cannot supply the printCodes flag. In
            // webhook mode this type is not registered, and ServerHost.Build then gets null for it
            // and skips its console warning.
            services.AddSingleton(provider => new DevelopmentCodeSender(printCodes, provider.GetRequiredService<ILogger<DevelopmentCodeSender>>()));
            services.AddSingleton<IOneTimeCodeSender>(provider => provider.GetRequiredService<DevelopmentCodeSender>());
            // The sender and the development codes must be one instance, so that whatever it keeps
            // when sending is there for readers of IDevelopmentCodes.
            services.AddSingleton<IDevelopmentCodes>(provider => provider.GetRequiredService<DevelopmentCodeSender>());
        }
        services.AddSingleton<OneTimeCodeService>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton<SessionService>();
        services.AddSingleton<SignInService>();
        services.AddSingleton<ProgressService>();
        // The arguments are listed by hand, so a new required constructor parameter must be added
        // here as well.
        services.AddSingleton(provider => new LearnerAdministration(
            provider.GetRequiredService<AccountRepository>(),
            provider.GetRequiredService<ProgressRepository>(),
            provider.GetRequiredService<ProgressService>(),
            provider.GetRequiredService<CourseRepository>(),
            provider.GetRequiredService<ServerClock>()));
        services.AddSingleton<ProfileRepository>();
        services.AddSingleton<ReferralLedger>();
        services.AddSingleton<WalletService>();
        services.AddSingleton<SignOut>();
        // The admin command resolves this for record-purchase and seed-referrals only.
        services.AddSingleton(provider => new ReferralAdministration(
            provider.GetRequiredService<IDatabase>(),
            provider.GetRequiredService<AccountRepository>(),
            provider.GetRequiredService<ServerClock>()));
        services.AddSingleton<Feed.FeedRepository>();
        services.AddSingleton<Feed.FeedSeeder>();
        return services;
    }
}
