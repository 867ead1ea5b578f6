using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vellora.Game;

namespace Vellora.Server.Tests;

/// <summary>
/// Each attack is refused with a reason, lists nothing, and leaves the server serving: on SQLite and on PostgreSQL.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class AttackTests(PostgresFixture pg)
{
    private static readonly Lazy<RunRecording> Honest = new(() => PlayedRuns.Play(3));
    private static readonly Lazy<RunRecording> Another = new(() => PlayedRuns.Play(4));

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var db in new[] { Databases.Sqlite, Databases.Postgres })
            foreach (var attack in Attacks.Keys) data.Add(db, attack);
        return data;
    }

    /// <summary>What the attack sends; the status and a word of the reason it must get; how many runs stay listed.</summary>
    private static readonly Dictionary<string, (Func<TestServer, Task<HttpResponseMessage>> Send, HttpStatusCode Status, string Reason, int Listed)> Attacks = new()
    {
        ["forged score, checksum recomputed"] = (s => Signed(s, CraftedRecordings.ForgedPoints(File(Honest), 9999)), HttpStatusCode.UnprocessableEntity, "did not end as the recording says", 0),
        ["signature by another key"] = (s =>
        {
            using var mine = TestServer.NewKey();
            using var other = TestServer.NewKey();
            var bytes = File(Honest);
            var request = RunSignature.Request(s.Address, bytes, mine, "Marina");
            request.Headers.Remove(RunSignature.SignatureHeader);
            request.Headers.Add(RunSignature.SignatureHeader, RunSignature.Sign(other, "Marina", bytes));
            return s.Client.SendAsync(request);
        }, HttpStatusCode.Unauthorized, "signature does not match", 0),
        ["signature of another name"] = (s =>
        {
            using var key = TestServer.NewKey();
            var bytes = File(Honest);
            var request = RunSignature.Request(s.Address, bytes, key, "Marina");
            request.Headers.Remove(RunSignature.NameHeader);
            request.Headers.Add(RunSignature.NameHeader, "Pirata");
            return s.Client.SendAsync(request);
        }, HttpStatusCode.Unauthorized, "signature does not match", 0),
        ["missing signature"] = (s =>
        {
            using var key = TestServer.NewKey();
            var request = RunSignature.Request(s.Address, File(Honest), key, "Marina");
            request.Headers.Remove(RunSignature.SignatureHeader);
            return s.Client.SendAsync(request);
        }, HttpStatusCode.Unauthorized, "needs", 0),
        ["a key on another curve"] = (s =>
        {
            using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
            return s.Client.SendAsync(RunSignature.Request(s.Address, File(Honest), p384, "Marina"));
        }, HttpStatusCode.Unauthorized, "signature does not match", 0),
        ["the same recording twice"] = (async s =>
        {
            using var key = TestServer.NewKey();
            var bytes = File(Honest);
            using (var first = await s.SubmitAsync(bytes, key, "Marina")) Assert.Equal(HttpStatusCode.Created, first.StatusCode);
            return await s.SubmitAsync(bytes, key, "Marina");
        }, HttpStatusCode.Conflict, "submitted before", 1),
        ["the same recording under a second key"] = (async s =>
        {
            using var key = TestServer.NewKey();
            using var thief = TestServer.NewKey();
            var bytes = File(Honest);
            using (var first = await s.SubmitAsync(bytes, key, "Marina")) Assert.Equal(HttpStatusCode.Created, first.StatusCode);
            return await s.SubmitAsync(bytes, thief, "Ladron");
        }, HttpStatusCode.Conflict, "submitted before", 1),
        ["another player's name"] = (async s =>
        {
            using var owner = TestServer.NewKey();
            using var impostor = TestServer.NewKey();
            using (var first = await s.SubmitAsync(File(Honest), owner, "Marina")) Assert.Equal(HttpStatusCode.Created, first.StatusCode);
            return await s.SubmitAsync(File(Another), impostor, "MARINA");
        }, HttpStatusCode.Forbidden, "belongs to another player", 1),
        ["oversized body with its length"] = (s => Signed(s, new byte[300 * 1024]), HttpStatusCode.RequestEntityTooLarge, "larger than", 0),
        ["oversized body sent in chunks"] = (s =>
        {
            using var key = TestServer.NewKey();
            var bytes = new byte[300 * 1024];
            var request = RunSignature.Request(s.Address, bytes, key, "Marina");
            // no length given: the limit must hold while reading
            request.Content = new StreamContent(new MemoryStream(bytes));
            request.Headers.TransferEncodingChunked = true;
            return s.Client.SendAsync(request);
        }, HttpStatusCode.RequestEntityTooLarge, "larger than", 0),
        ["a body sent slowly"] = (SlowAsync, HttpStatusCode.RequestTimeout, "too slowly", 0),
        ["bad JSON in place of a recording"] = (s =>
        {
            using var key = TestServer.NewKey();
            var bytes = "{\"points\": 9999, \"name\": "u8.ToArray();
            var request = RunSignature.Request(s.Address, bytes, key, "Marina");
            request.Content!.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            return s.Client.SendAsync(request);
        }, HttpStatusCode.UnprocessableEntity, "not a run recording", 0),
        ["a recording cut short"] = (s => Signed(s, File(Honest)[..^40]), HttpStatusCode.UnprocessableEntity, "cut short", 0),
        ["a recording of game data this server does not keep"] = (s =>
        {
            var bytes = File(Honest);
            bytes[10] ^= 0xFF;
            return Signed(s, CraftedRecordings.ForgedPoints(bytes, Honest.Value.Summary.Points));
        }, HttpStatusCode.UnprocessableEntity, "does not accept", 0),
        ["frames on past the recorded end"] = (s => Signed(s, RecordingFile.Write(CraftedRecordings.WithSteadyFrames(Honest.Value, 200_000))), HttpStatusCode.UnprocessableEntity, "damaged", 0),
        ["a ghost path claiming 2^31-1 samples"] = (s => Signed(s, CraftedRecordings.HugeGhostCount(File(Honest))), HttpStatusCode.UnprocessableEntity, "damaged", 0),
        ["a body that unpacks to 70 MB"] = (s => Signed(s, CraftedRecordings.Bomb(File(Honest), 70 << 20)), HttpStatusCode.UnprocessableEntity, "unpacks to more", 0),
        ["an assisted run"] = (s =>
        {
            var run = PlayedRuns.Play(6);
            run.Assisted = true;
            return Signed(s, RecordingFile.Write(run));
        }, HttpStatusCode.UnprocessableEntity, "game-speed assist", 0),
        ["a flood past the rate limit"] = (FloodAsync, HttpStatusCode.TooManyRequests, "too many requests", 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_attack_is_refused_lists_nothing_and_the_server_keeps_serving(string db, string attack)
    {
        var (send, status, reason, listed) = Attacks[attack];
        await using var server = await Databases.StartAsync(db, pg, "submitsPerMinutePerKey", "5", "bodyReadSeconds", "2", "workerMemoryMB", "384");
        using var response = await send(server);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == status, $"{(int)response.StatusCode}: {text}");
        var answer = JsonDocument.Parse(text).RootElement;
        Assert.Equal("refused", answer.GetProperty("status").GetString());
        Assert.Contains(reason, answer.GetProperty("reason").GetString());

        Assert.Equal(listed, await server.ListedAsync());
        Assert.Equal(0, (await server.JsonAsync("/health")).GetProperty("pending").GetInt32());
        // and an honest run still goes through
        using var key = TestServer.NewKey();
        using var after = await server.SubmitAsync(RecordingFile.Write(PlayedRuns.Play(5, seconds: 2)), key, "Honesta");
        Assert.Equal(HttpStatusCode.Created, after.StatusCode);
    }

    /// <summary>Every file the recording reader is tried with (cut, counts past their data, bombs, edited and resealed): none is listed.</summary>
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_readers_crafted_files_are_each_refused_with_a_reason(string db)
    {
        await using var server = await Databases.StartAsync(db, pg, "submitsPerMinutePerAddress", "1000", "workerMemoryMB", "384");
        var failures = new List<string>();
        foreach (var crafted in CraftedRecordings.From(File(Honest)))
        {
            using var response = await Signed(server, crafted.Bytes);
            var text = await response.Content.ReadAsStringAsync();
            int code = (int)response.StatusCode;
            // a refusal is a 4xx with a reason; a 202 (still being verified) would be a run let in
            if (code is < 400 or >= 500 || !text.Contains("\"refused\"", StringComparison.Ordinal)) failures.Add($"{crafted.Name}: {code} {text}");
        }
        Assert.Empty(failures);
        Assert.Equal(0, await server.ListedAsync());
        Assert.Equal(0, (await server.JsonAsync("/health")).GetProperty("pending").GetInt32());
    }

    private static byte[] File(Lazy<RunRecording> run) => RecordingFile.Write(run.Value);

    private static Task<HttpResponseMessage> Signed(TestServer s, byte[] bytes)
    {
        using var key = TestServer.NewKey();
        return s.SubmitAsync(bytes, key, "Marina");
    }

    /// <summary>A byte every half second: the server stops waiting after its body timeout.</summary>
    private static async Task<HttpResponseMessage> SlowAsync(TestServer s)
    {
        using var key = TestServer.NewKey();
        var bytes = File(Honest);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(s.Address.Host, s.Address.Port);
        var stream = tcp.GetStream();
        var head = $"POST /api/runs HTTP/1.1\r\nHost: {s.Address.Authority}\r\nContent-Length: {bytes.Length}\r\n" +
            $"{RunSignature.NameHeader}: Marina\r\n{RunSignature.KeyHeader}: {RunSignature.PublicKeyText(key)}\r\n" +
            $"{RunSignature.SignatureHeader}: {RunSignature.Sign(key, "Marina", bytes)}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        var reading = new StreamReader(stream).ReadToEndAsync();
        for (int i = 0; i < 40 && !reading.IsCompleted; i++)
        {
            try
            {
                await stream.WriteAsync(bytes.AsMemory(i, 1));
            }
            catch (IOException)
            {
                break;
            }
            await Task.WhenAny(reading, Task.Delay(500));
        }
        var raw = await reading.WaitAsync(TimeSpan.FromSeconds(10));
        var parts = raw.Split("\r\n\r\n", 2);
        int code = int.Parse(parts[0].Split(' ')[1]);
        var body = parts.Length > 1 ? parts[1] : "";
        // a chunked answer: the JSON is the line that starts with {
        body = body.Split("\r\n").FirstOrDefault(l => l.StartsWith('{')) ?? body;
        return new HttpResponseMessage((HttpStatusCode)code) { Content = new StringContent(body) };
    }

    /// <summary>Many submissions from one key in a minute: past the limit they are turned away before any work.</summary>
    private static async Task<HttpResponseMessage> FloodAsync(TestServer s)
    {
        using var key = TestServer.NewKey();
        HttpResponseMessage? last = null;
        for (int i = 0; i < 12; i++)
        {
            last?.Dispose();
            last = await s.SubmitAsync(Encoding.UTF8.GetBytes($"not a recording {i}"), key, "Marina");
            if (last.StatusCode == HttpStatusCode.TooManyRequests) return last;
        }
        return last!;
    }
}
