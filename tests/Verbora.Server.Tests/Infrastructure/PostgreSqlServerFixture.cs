namespace Verbora.Server.Tests.Infrastructure;

/// <summary>The same server as <see cref="ServerFixture"/>, its learners in a database of its own on the test run's PostgreSQL cluster.</summary>
public class PostgreSqlServerFixture() : ServerFixture(onPostgreSql: true);
