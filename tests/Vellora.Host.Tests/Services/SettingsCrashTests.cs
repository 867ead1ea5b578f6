using System.Diagnostics;
using Vellora.Host.Services;

namespace Vellora.Host.Tests.Services;

public class SettingsCrashTests
{
    [Fact]
    public void A_process_killed_while_flushing_never_leaves_a_broken_file_or_loses_a_completed_flush()
    {
        string dir = Directory.CreateTempSubdirectory("vellora-crash-").FullName;
        string probe = Path.Combine(AppContext.BaseDirectory, "Vellora.FlushProbe.dll");
        Assert.True(File.Exists(probe), $"missing {probe}");
        // The fixed seed repeats the same kill counts in each run, though the exact moment of a
        // kill still varies.
        var random = new Random(1234);
        int lastAcknowledged = 0;

        for (int round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet", [probe, dir])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(psi)!;
            // wait for a random number of completed flushes, then kill it mid-stream
            int target = random.Next(1, 40);
            for (int seen = 0; seen < target; seen++)
            {
                string? line = child.StandardOutput.ReadLine();
                // Null would mean that the helper ended by itself before reaching the target.
                Assert.NotNull(line);
                lastAcknowledged = int.Parse(line);
            }
            child.Kill();
            child.WaitForExit();
            // lines still in the pipe were flushes that completed before the kill
            int lastPrinted = lastAcknowledged;
            for (string? rest; (rest = child.StandardOutput.ReadLine()) != null;)
                if (int.TryParse(rest, out int v)) lastPrinted = v;

            var log = new MemoryLog();
            var store = new JsonSettingsStore(dir, log);
            // An empty log and no file moved aside show that the store accepted the file as it
            // was.
            Assert.Empty(log.Lines);
            Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            int survived = store.GetInt("monedas", -1);
            // the killed process may have completed one more flush than it reported
            Assert.InRange(survived, lastPrinted, lastPrinted + 1);
            lastAcknowledged = survived;
            // The two keys are expected to keep a ratio of three, so a file mixing values from two
            // flushes would fail here.
            Assert.Equal(survived * 3, store.GetInt("record", -1));
        }
        Directory.Delete(dir, recursive: true);
    }
}
