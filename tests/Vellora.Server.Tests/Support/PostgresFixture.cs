namespace Vellora.Server.Tests;

/// <summary>One throwaway cluster for every test that needs PostgreSQL; each test takes a database of its own.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    private PostgresCluster? cluster;

    public PostgresCluster Cluster => cluster ?? throw new InvalidOperationException("the cluster did not start");

    public async Task InitializeAsync() => cluster = await PostgresCluster.StartAsync();

    public async Task DisposeAsync()
    {
        if (cluster != null) await cluster.DisposeAsync();
    }
}
