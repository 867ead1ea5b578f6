using System.Globalization;
using System.Text;
using System.Text.Json;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Server;

/// <summary>
/// The worker's side: reads one recording from stdin, replays it headless against the game content in the folder
/// it is given, and prints one JSON line, the replayed figures or the reason it was refused. It runs in a process of
/// its own so a hang, a crash or a bomb in a crafted file costs this process, never the server.
/// </summary>
public static class VerifyWorker
{
    public const string Flag = "--verify-worker";
    /// <summary>Far more than any real recording; the server refuses larger bodies long before.</summary>
    private const int MaxInput = 64 << 20;
    private const int FrameSlack = 2;

    /// <param name="args">"--verify-worker", the content folder, the game-seconds cap</param>
    public static int Run(string[] args, Stream input, TextWriter output)
    {
        if (args.Length != 3 || !double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double cap))
        {
            output.WriteLine(Refusal("the worker was started wrongly"));
            return 2;
        }
        try
        {
            var bytes = ReadAll(input);
            output.WriteLine(Verify(bytes, args[1], cap));
        }
        catch (Exception ex)
        {
            // anything the replay threw is the recording's fault: the line says what, the server lists nothing
            output.WriteLine(Refusal($"the replay failed ({ex.GetType().Name}: {FirstLine(ex.Message)})"));
        }
        output.Flush();
        return 0;
    }

    public static string Verify(byte[] bytes, string contentFolder, double gameSecondsCap)
    {
        var version = ContentVersion.Of(contentFolder);
        RunRecording recording;
        try
        {
            recording = RecordingFile.Read(bytes, "the recording", version);
        }
        catch (ReplayRefusedException ex)
        {
            return Refusal(ex.Message);
        }
        var scenes = new SceneFileSource(Path.Combine(contentFolder, "scenes"), GameComponents.CreateRegistry());
        var configPath = Path.Combine(contentFolder, "config.json");
        var config = File.Exists(configPath) ? GameConfig.Load(configPath) : GameConfig.Empty;
        var recorded = recording.Summary;
        RunSummary replayed;
        ReplayPlayer player;
        try
        {
            player = new ReplayPlayer(recording, scenes, config: config);
        }
        catch (ReplayRefusedException ex)
        {
            return Refusal(ex.Message);
        }
        using (player)
        {
            double startReal = recording.Clock.RealTime;
            try
            {
                while (player.Step())
                {
                    // the frame that left the scene is in the stream but not in the run's count
                    if (player.Frame > recorded.Frames + FrameSlack)
                        return Refusal($"the recording plays on past its {recorded.Frames} recorded frames");
                    if (player.Host.Clock.RealTime - startReal > gameSecondsCap)
                        return Refusal($"the recording runs longer than {gameSecondsCap.ToString(CultureInfo.InvariantCulture)} s of play");
                }
            }
            catch (ReplayDivergedException ex)
            {
                return Refusal($"the replay left the recorded run: {ex.Message}");
            }
            replayed = player.End();
        }
        if (replayed != recorded)
        {
            return Refusal(
                $"the replay did not end as the recording says (replayed {replayed.Points} points, height {replayed.Height}, " +
                $"{replayed.Frames} frames, hash {replayed.HashText}; the recording says {recorded.Points} points, height {recorded.Height}, " +
                $"{recorded.Frames} frames, hash {recorded.HashText})");
        }
        var day = DailyRun.DayOf(recording.RandomState, recording.StartedUtc);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", true);
            w.WriteNumber("points", replayed.Points);
            w.WriteNumber("height", replayed.Height);
            w.WriteNumber("coins", replayed.CoinsEarned);
            w.WriteNumber("seconds", Math.Round(replayed.Seconds, 3));
            if (day is { } d) w.WriteString("day", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static byte[] ReadAll(Stream input)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = input.Read(buffer)) > 0)
        {
            if (ms.Length + n > MaxInput) throw new InvalidDataException("the recording is larger than any run records");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static string FirstLine(string s) => s.Split('\n', 2)[0].Trim();

    public static string Refusal(string reason)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteBoolean("ok", false);
            w.WriteString("reason", reason);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
