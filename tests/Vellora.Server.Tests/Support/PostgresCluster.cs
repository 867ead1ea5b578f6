/*
 * Creates, runs and removes the database server that the PostgreSQL tests share. StartAsync finds
 * the tools, has initdb build the cluster and pg_ctl start it; NewDatabaseAsync then hands out
 * connection strings until DisposeAsync stops the server and deletes the folder. The external
 * tools run through RunAsync, which throws on a nonzero exit code, so a failed step ends the
 * sequence.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Vellora.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder on a free loopback port, made with initdb and run with
/// pg_ctl, with a password made for this run. PostgreSQL will not run as root, so as root the cluster belongs to
/// the "postgres" user (setup.sh installs the server, which makes that user).
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private readonly string bin;
    private readonly string folder;
    private readonly bool asPostgresUser;
    private readonly string password;
    /// <summary>
    /// Counts the databases handed out; Interlocked keeps names distinct when tests ask at the same
    /// time, starting with vellora_1.
    /// </summary>
    private int databases;

    private PostgresCluster(string bin, string folder, bool asPostgresUser, int port, string password)
    {
        this.bin = bin;
        this.folder = folder;
        this.asPostgresUser = asPostgresUser;
        this.password = password;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// VELLORA_PG_BIN wins and is returned as it stands; otherwise the highest version folder that
    /// contains initdb is chosen, and null means none was found.
    /// </summary>
    public static string? FindBin()
    {
        if (Environment.GetEnvironmentVariable("VELLORA_PG_BIN") is { Length: > 0 } set) return set;
        var root = "/usr/lib/postgresql";
        if (Directory.Exists(root))
        {
            // Versions are compared as numbers, so 16 comes before 9, which text order would
            // reverse; a folder name that is not a number counts as 0 and comes last.
            foreach (var dir in Directory.GetDirectories(root).OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0))
                if (File.Exists(Path.Combine(dir, "bin", "initdb"))) return Path.Combine(dir, "bin");
        }
        return null;
    }

    public static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL's initdb was not found (looked in /usr/lib/postgresql/*/bin and VELLORA_PG_BIN): run ./setup.sh, which installs it");
        bool root = Environment.UserName == "root";
        var folder = Directory.CreateTempSubdirectory("vellora-pg-").FullName;
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        File.WriteAllText(Path.Combine(folder, "pw"), password);
        // This has to follow the writing of the password file: the recursive chown lets the
        // postgres user read that file and create the cluster inside the folder.
        if (root) await RunAsync("chown", ["-R", "postgres:postgres", folder], null);
        int port = FreePort();
        var cluster = new PostgresCluster(bin, folder, root, port, password);
        // Skipping the sync here and setting fsync=off below trade crash safety for speed, which
        // costs nothing for data that is deleted at the end.
        await cluster.PgAsync("initdb", ["-D", Path.Combine(folder, "db"), "-U", "postgres", "--auth=scram-sha-256", "--pwfile", Path.Combine(folder, "pw"), "-E", "UTF8", "--no-sync"]);
        // initdb has stored the password in the cluster by now, so the plain copy is no longer
        // needed.
        File.Delete(Path.Combine(folder, "pw"));
        // With -w, pg_ctl returns only when the server accepts connections, or fails after 60
        // seconds. The -k option puts the Unix socket in the temporary folder instead of a system
        // directory.
        await cluster.PgAsync("pg_ctl", ["-D", Path.Combine(folder, "db"), "-l", Path.Combine(folder, "log"), "-w", "-t", "60",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start"]);
        return cluster;
    }

    /// <summary>A new, empty database on the cluster; its connection string.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = $"vellora_{Interlocked.Increment(ref databases)}";
        // CREATE DATABASE needs an existing database to connect to, and initdb makes "postgres".
        await using (var c = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await c.OpenAsync();
            // the name is made here from a counter, never from outside
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Password = password, Database = database, Pooling = true }.ToString();

    public async ValueTask DisposeAsync()
    {
        // Closes the idle pooled connections of this test process before their server goes away.
        NpgsqlConnection.ClearAllPools();
        try
        {
            // Immediate mode does not wait for clients or write a checkpoint; the recovery it
            // would call for never happens, since the folder is deleted even if the stop fails.
            await PgAsync("pg_ctl", ["-D", Path.Combine(folder, "db"), "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The tools work from the cluster's folder, because the postgres user may have no access to
    /// the directory the tests were started in. The "--" keeps runuser from taking the tool's
    /// options as its own.
    /// </summary>
    private Task PgAsync(string tool, string[] args) =>
        asPostgresUser
            ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(bin, tool), .. args], folder)
            : RunAsync(Path.Combine(bin, tool), args, folder);

    private static async Task RunAsync(string file, string[] args, string? dir)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dir != null) psi.WorkingDirectory = dir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs, since a tool blocks once a pipe that nobody
        // reads is full. The text is used only in the failure message.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Longer than pg_ctl's own 60 seconds, so a slow start is reported by pg_ctl with its
        // output before this wait is cancelled.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(timeout.Token);
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({p.ExitCode}):\n{await output}\n{await errors}");
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port; the listener closes on return so that
    /// PostgreSQL can bind the number.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
