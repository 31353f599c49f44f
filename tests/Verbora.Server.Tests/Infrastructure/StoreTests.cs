namespace Verbora.Server.Tests.Infrastructure;

/// <summary>
/// Base of test classes that run once per store: each is abstract and has two sealed subclasses, one with
/// <see cref="ServerFixture"/> (SQLite) and one with <see cref="PostgreSqlServerFixture"/>. Tests use
/// [SkippableFact]/[SkippableTheory] so the PostgreSQL run skips, with the reason, where it cannot be installed.
/// </summary>
public abstract class StoreTests
{
    /// <summary>The class's server (named as the tests have always called it).</summary>
    protected readonly ServerFixture server;

    protected StoreTests(ServerFixture server)
    {
        this.server = server;
        Skip.If(server.Unavailable is not null, server.Unavailable);
    }
}
