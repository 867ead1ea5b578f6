/*
 * Hosts the server inside the test process, so a test can use it over HTTP and also reach its
 * services. StartAsync builds the command line, starts the app and reads back the port it was
 * given; the helpers then send signed recordings and read JSON through the one Client.
 * DisposeAsync closes the client, stops the app and removes the data folder, in that order.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vellora.Game;

namespace Vellora.Server.Tests;

/// <summary>The real server on Kestrel at 127.0.0.1 on a free port, with a data folder of its own; SQLite unless a database is given.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private TestServer(WebApplication app, string dataFolder, Uri address)
    {
        this.app = app;
        DataFolder = dataFolder;
        Address = address;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(120) };
    }

    public string DataFolder { get; }
    public Uri Address { get; }
    public HttpClient Client { get; }
    /// <summary>
    /// Resolved from the running app's own services, so a test can look at the stored runs without
    /// going through HTTP.
    /// </summary>
    public RunStore Store => app.Services.GetRequiredService<RunStore>();

    /// <param name="settings">more options, as on the command line ("verifiers", "3", ...)</param>
    public static async Task<TestServer> StartAsync(string? database = null, params string[] settings)
    {
        var data = Directory.CreateTempSubdirectory("vellora-server-test-").FullName;
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data", data, "--verifiers", "2" };
        if (database != null) args.AddRange(["--db", database]);
        // Settings are name and value pairs without dashes: "verifiers", "3" becomes --verifiers
        // 3, placed after the default of 2. A last name without a value is left out.
        for (int i = 0; i + 1 < settings.Length; i += 2) args.AddRange(["--" + settings[i], settings[i + 1]]);
        var app = ServerApp.Create([.. args], b => b.Logging.ClearProviders());
        await app.StartAsync();
        // Read after the start, because port 0 is replaced by the real port only when Kestrel has
        // bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, data, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        // A file still in use must not fail a test that has already passed, so the folder may stay
        // behind.
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Hands back the response without checking its status, so refusals can be tested too; the
    /// caller disposes it.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(byte[] recording, ECDsa key, string name) =>
        Client.SendAsync(RunSignature.Request(Address, recording, key, name));

    /// <summary>
    /// Fails the test with the path, status and body unless the answer is a success; tests that
    /// expect an error use Client directly.
    /// </summary>
    public async Task<JsonElement> JsonAsync(string path)
    {
        using var response = await Client.GetAsync(path);
        Assert.True(response.IsSuccessStatusCode, $"GET {path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).Clone();
    }

    /// <summary>The names listed on the all-time board.</summary>
    public async Task<int> ListedAsync() => (await JsonAsync("/api/boards/all?top=100")).GetProperty("runs").GetArrayLength();

    /// <summary>
    /// A new key is a new player; submitting twice with the same one, as Ana does, makes both runs
    /// hers. The caller disposes it.
    /// </summary>
    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);
}
