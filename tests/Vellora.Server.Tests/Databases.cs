/*
 * Feeds theories a database name and turns it into a running server: PostgreSQL gets a new
 * database on the shared cluster, SQLite goes in as null.
 */
namespace Vellora.Server.Tests;

/// <summary>The two databases every server test runs on.</summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    public static async Task<TestServer> StartAsync(string db, PostgresFixture pg, params string[] settings) =>
        await TestServer.StartAsync(db == Postgres ? await pg.Cluster.NewDatabaseAsync() : null, settings);
}
