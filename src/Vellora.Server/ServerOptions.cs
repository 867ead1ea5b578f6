namespace Vellora.Server;

/// <summary>
/// What the server runs with, from the command line (<c>--data</c>, <c>--db</c>, ...) or any other configuration
/// source ASP.NET Core reads (appsettings.json, VELLORA_ environment variables).
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Where the SQLite database and the kept game content live.</summary>
    public required string DataFolder { get; init; }
    /// <summary>A PostgreSQL connection string; null keeps the SQLite database in the data folder.</summary>
    public string? Database { get; init; }
    /// <summary>How many replays this process runs at once.</summary>
    public int Verifiers { get; init; } = Math.Max(1, Environment.ProcessorCount);
    /// <summary>A recording of an hour is tens of KB; the body is refused past this before it is read.</summary>
    public long MaxBodyBytes { get; init; } = 256 * 1024;
    public TimeSpan BodyReadTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>How long a submission waits for its verdict before it is answered as still pending.</summary>
    public TimeSpan VerdictWait { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan WorkerWallCap { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Game time a replay may cover (real seconds of the recorded run).</summary>
    public double WorkerGameSecondsCap { get; init; } = 2 * 3600;
    public long WorkerMemoryCapBytes { get; init; } = 768L << 20;
    public int SubmitsPerMinutePerKey { get; init; } = 30;
    public int SubmitsPerMinutePerAddress { get; init; } = 60;
    public int ReadsPerMinutePerAddress { get; init; } = 600;
    public int MaxTop { get; init; } = 100;

    public static ServerOptions From(IConfiguration c)
    {
        string data = c["data"] ?? Path.Combine(AppContext.BaseDirectory, "data");
        var defaults = new ServerOptions { DataFolder = data };
        return new ServerOptions
        {
            DataFolder = Path.GetFullPath(data),
            Database = string.IsNullOrWhiteSpace(c["db"]) ? null : c["db"],
            Verifiers = Int(c, "verifiers", defaults.Verifiers, 1, 256),
            MaxBodyBytes = Int(c, "maxBodyBytes", (int)defaults.MaxBodyBytes, 1024, 64 << 20),
            BodyReadTimeout = Seconds(c, "bodyReadSeconds", defaults.BodyReadTimeout),
            RequestTimeout = Seconds(c, "requestSeconds", defaults.RequestTimeout),
            VerdictWait = Seconds(c, "verdictWaitSeconds", defaults.VerdictWait),
            WorkerWallCap = Seconds(c, "workerWallSeconds", defaults.WorkerWallCap),
            WorkerGameSecondsCap = Int(c, "workerGameSeconds", (int)defaults.WorkerGameSecondsCap, 1, 24 * 3600),
            WorkerMemoryCapBytes = (long)Int(c, "workerMemoryMB", (int)(defaults.WorkerMemoryCapBytes >> 20), 64, 16 << 10) << 20,
            SubmitsPerMinutePerKey = Int(c, "submitsPerMinutePerKey", defaults.SubmitsPerMinutePerKey, 1, 1_000_000),
            SubmitsPerMinutePerAddress = Int(c, "submitsPerMinutePerAddress", defaults.SubmitsPerMinutePerAddress, 1, 1_000_000),
            ReadsPerMinutePerAddress = Int(c, "readsPerMinutePerAddress", defaults.ReadsPerMinutePerAddress, 1, 10_000_000),
        };
    }

    private static int Int(IConfiguration c, string key, int fallback, int min, int max)
    {
        var text = c[key];
        if (text is null) return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new ServerConfigException($"--{key} {text}: a whole number from {min} to {max}");
        return v;
    }

    private static TimeSpan Seconds(IConfiguration c, string key, TimeSpan fallback) =>
        c[key] is null ? fallback : TimeSpan.FromSeconds(Int(c, key, 0, 1, 3600));
}
