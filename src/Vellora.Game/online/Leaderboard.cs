using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>
/// The game's side of the leaderboard server. Offline first: finished runs go to an outbox in the data folder and
/// are sent from a background task whenever the server answers; boards are fetched in the background too and read
/// by the frame as they last arrived. Nothing here is ever waited on by a frame.
/// </summary>
public sealed class Leaderboard : IDisposable
{
    public const string OutboxFolder = "outbox";
    private const long MaxRecordingBytes = 1 << 20;
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(30);

    private readonly HttpClient http;
    private readonly PlayerIdentity identity;
    private readonly IDebugLog log;
    private readonly SemaphoreSlim kick = new(0, int.MaxValue);
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    private volatile BoardView? today;
    private volatile ServerAnswer? lastAnswer;
    private volatile bool reachable = true;

    public Leaderboard(Uri server, string dataFolder, PlayerIdentity identity, string name, IDebugLog log, HttpMessageHandler? handler = null)
    {
        Server = server;
        this.identity = identity;
        this.log = log;
        Name = RunSignature.CleanName(name, out _) ?? identity.DefaultName;
        Outbox = Path.Combine(dataFolder, OutboxFolder);
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(20);
        http.BaseAddress = server;
    }

    public Uri Server { get; }
    public string Name { get; }
    public string Outbox { get; }

    /// <summary>The day's board as it last arrived (null before it has).</summary>
    public BoardView? Today => today;

    /// <summary>Whether the server answered the last board asked of it.</summary>
    public bool Reachable => reachable;

    /// <summary>What the server said to the last queued run it answered.</summary>
    public ServerAnswer? LastAnswer => lastAnswer;

    /// <summary>An http or https address, or null (with the reason) for anything else.</summary>
    public static Uri? ParseServer(string? text, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(text)) { why = "no address"; return null; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            why = $"{text}: a server address is http://host:port or https://host";
            return null;
        }
        return uri;
    }

    /// <summary>Keeps a finished run to be sent; a failure is logged and the run stays in the history all the same.</summary>
    public void Enqueue(byte[] recording)
    {
        try
        {
            Directory.CreateDirectory(Outbox);
            var path = Path.Combine(Outbox, Convert.ToHexStringLower(SHA256.HashData(recording))[..24] + RecordingFile.Extension);
            if (!File.Exists(path)) AtomicFile.Write(path, s => s.Write(recording));
            kick.Release();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"online: the run could not be queued in {Outbox}: {ex.Message}");
        }
    }

    public int Queued => Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*" + RecordingFile.Extension).Length : 0;

    /// <summary>One signed submission; a server that cannot be reached is an answer with code 0.</summary>
    public async Task<ServerAnswer> SubmitAsync(byte[] recording, CancellationToken ct)
    {
        try
        {
            using var request = RunSignature.Request(Server, recording, identity.Key, Name);
            using var response = await http.SendAsync(request, ct);
            var text = await response.Content.ReadAsStringAsync(ct);
            return new ServerAnswer((int)response.StatusCode, OneLine(text));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException && !ct.IsCancellationRequested)
        {
            return new ServerAnswer(0, Line("unreachable", $"the server at {Server} did not answer ({ex.Message})"));
        }
    }

    /// <summary>Sends what the outbox holds, oldest first, until the server stops answering; how many it decided.</summary>
    public async Task<int> SendQueuedAsync(CancellationToken ct)
    {
        if (!Directory.Exists(Outbox)) return 0;
        var files = new DirectoryInfo(Outbox).GetFiles("*" + RecordingFile.Extension).OrderBy(f => f.LastWriteTimeUtc).ToList();
        int decided = 0;
        foreach (var f in files)
        {
            byte[] bytes;
            try
            {
                bytes = SafeFile.ReadBytes(f.FullName, MaxRecordingBytes);
            }
            catch (IOException)
            {
                continue;
            }
            var answer = await SubmitAsync(bytes, ct);
            if (!answer.Final)
            {
                if (answer.Code != 0) log.Log($"online: the server will take runs later ({answer.Code})");
                break;
            }
            lastAnswer = answer;
            log.Log($"online: {f.Name}: {answer.Json}");
            try
            {
                f.Delete();
            }
            catch (IOException) { }
            decided++;
        }
        return decided;
    }

    /// <summary>A board's top <paramref name="top"/> with the player's row; null when the server cannot be reached.</summary>
    public async Task<BoardView?> BoardAsync(DateOnly? day, int top, CancellationToken ct)
    {
        var path = (day is { } d ? $"/api/boards/daily/{d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}" : "/api/boards/all")
            + $"?top={top.ToString(CultureInfo.InvariantCulture)}&name={Uri.EscapeDataString(Name)}";
        try
        {
            using var response = await http.GetAsync(path, ct);
            reachable = true;
            if (!response.IsSuccessStatusCode) return null;
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(ct));
            var root = doc.RootElement;
            var rows = new List<BoardLine>();
            foreach (var e in root.GetProperty("runs").EnumerateArray()) rows.Add(LineOf(e));
            var player = root.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object ? LineOf(p) : null;
            return new BoardView(day, rows, player);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException && !ct.IsCancellationRequested)
        {
            if (ex is HttpRequestException or TaskCanceledException or IOException) reachable = false;
            return null;
        }
    }

    /// <summary>A listed run's recording, read and checked as any recording from elsewhere; null when it cannot be had.</summary>
    public async Task<RunRecording?> ListedRunAsync(long id, byte[] contentVersion, CancellationToken ct)
    {
        try
        {
            using var response = await http.GetAsync($"/api/runs/{id.ToString(CultureInfo.InvariantCulture)}", HttpCompletionOption.ResponseHeadersRead, ct);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxRecordingBytes) return null;
            var bytes = await response.Content.ReadAsByteArrayAsync(ct);
            if (bytes.Length > MaxRecordingBytes) return null;
            return RecordingFile.Read(bytes, $"run {id.ToString(CultureInfo.InvariantCulture)} from {Server.Host}", contentVersion);
        }
        catch (ReplayRefusedException ex)
        {
            log.Log(ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException && !ct.IsCancellationRequested)
        {
            log.Log($"online: run {id} could not be fetched ({ex.Message})");
            return null;
        }
    }

    /// <summary>Sends the outbox and fetches the day's board now and then, and whenever <see cref="Refresh"/> asks.</summary>
    public void Start()
    {
        loop ??= Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await SendQueuedAsync(stop.Token);
                    if (await BoardAsync(DailyRun.Today, 10, stop.Token) is { } board) today = board;
                    await kick.WaitAsync(Idle, stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception ex)
                {
                    log.Log($"online: {ex.Message}");
                    try
                    {
                        await Task.Delay(Idle, stop.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                }
            }
        });
    }

    public void Refresh() => kick.Release();

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException) { }
        http.Dispose();
        identity.Dispose();
        stop.Dispose();
        kick.Dispose();
    }

    private static BoardLine LineOf(JsonElement e) => new(
        e.GetProperty("rank").GetInt64(), e.GetProperty("id").GetInt64(), e.GetProperty("name").GetString() ?? "",
        e.GetProperty("points").GetInt32(), e.GetProperty("height").GetInt32());

    private static string OneLine(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            using var ms = new MemoryStream();
            // written again without the reflection a trimmed build leaves out: one line whatever the server sent
            using (var w = new Utf8JsonWriter(ms)) doc.RootElement.WriteTo(w);
            return Encoding.UTF8.GetString(ms.ToArray());
        }
        catch (JsonException)
        {
            return Line("unexpected", text.Length > 200 ? text[..200] : text);
        }
    }

    private static string Line(string status, string reason)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("status", status);
            w.WriteString("reason", reason);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
