/*
 * Turns arguments and environment variables into a web application that is configured but not yet
 * listening. Create reads the options first, then prepares the data folder and migrates the store,
 * and only after that registers services and endpoints, so a bad setting or database surfaces as
 * ServerConfigException before a port opens. The options, store and content are built once here
 * and shared as singletons. The caller runs the returned app, and the store stays open until that
 * app has stopped.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Vellora.Server;

/// <summary>Builds the server: Kestrel's limits, the store, the verifiers and the API.</summary>
public static class ServerApp
{
    public const string SubmitTimeout = "submit";

    /// <exception cref="ServerConfigException">the options or the database cannot be used</exception>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // VELLORA_db and the like keep a connection string's password off the command line
        builder.Configuration.AddEnvironmentVariables("VELLORA_");
        // Added again after the environment variables because the last source wins: with
        // VELLORA_verifiers=2 and --verifiers 4, the server gets 4.
        builder.Configuration.AddCommandLine(args);
        // Runs before the options are read, so configuration added by the callback still counts.
        configure?.Invoke(builder);
        var options = ServerOptions.From(builder.Configuration);
        try
        {
            Directory.CreateDirectory(options.DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerConfigException($"--data {options.DataFolder}: {ex.Message}");
        }
        var store = options.Database is { } db ? RunStore.Postgres(db) : RunStore.Sqlite(Path.Combine(options.DataFolder, "vellora-server.db"));
        var content = new ContentStore(options.DataFolder);
        try
        {
            // Blocks on purpose: Create is synchronous, and the schema must be ready before
            // requests arrive.
            store.MigrateAsync(CancellationToken.None).GetAwaiter().GetResult();
            content.KeepShipped();
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            // The shutdown hook that disposes the store is not registered yet, so this failure
            // path must do it.
            store.Dispose();
            // the connection string may hold a password: the line names the failure, never the string
            throw new ServerConfigException($"the {store.Dialect.Name} database cannot be used: {ex.Message}");
        }

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(5));
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(content);
        builder.Services.AddSingleton<VerifierPool>();
        // Hosts the singleton registered above; registering the type by itself would start a
        // second pool, separate from the one injected elsewhere.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<VerifierPool>());
        builder.Services.AddRateLimiter(o => Limits.Configure(o, options));
        builder.Services.AddRequestTimeouts(o =>
        {
            o.DefaultPolicy = new RequestTimeoutPolicy { Timeout = options.RequestTimeout, TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable };
            o.AddPolicy(SubmitTimeout, new RequestTimeoutPolicy
            {
                Timeout = options.VerdictWait + options.BodyReadTimeout + options.RequestTimeout,
                TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
            });
        });

        var app = builder.Build();
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        RunEndpoints.Map(app);
        BoardEndpoints.Map(app);
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            // tests and scripts read the address a port 0 was given from this line
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            foreach (var a in addresses) Console.Out.WriteLine($"vellora-server: listening on {a} ({store.Dialect.Name})");
            Console.Out.Flush();
        });
        // The container does not dispose instances handed to it ready-made, so the store is closed
        // here, after hosted services have stopped.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        return app;
    }
}
