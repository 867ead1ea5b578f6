using Vellora.Host.Services;
using Vellora.Host.Tests.Support;

namespace Vellora.Host.Tests.Services;

public class SettingsStoreTests
{
    /// <summary>
    /// A fixed clock makes the name of a file moved aside predictable: 11:30:05 ends it with
    /// 113005.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 11, 30, 5, DateTimeKind.Utc);

    private static JsonSettingsStore Open(TempDir dir, MemoryLog? log = null) => new(dir.Path, log ?? new MemoryLog(), () => Stamp);

    [Fact]
    public void Writes_are_read_back_at_once_and_reach_the_file_only_when_flushed()
    {
        using var dir = new TempDir();
        var store = Open(dir);
        store.SetInt("record", 1234);
        store.SetInt("monedas", -5);
        Assert.Equal(1234, store.GetInt("record"));
        Assert.True(store.HasKey("monedas"));
        // Reading with a default must not store it; after the flush, the reopened store still has
        // no modoControl.
        Assert.Equal(1, store.GetInt("modoControl", 1));
        // This store opens before the flush, so it must not see the value that the first one holds
        // in memory.
        Assert.False(Open(dir).HasKey("record"));

        store.Flush();
        var reopened = Open(dir);
        Assert.Equal((1234, -5), (reopened.GetInt("record"), reopened.GetInt("monedas")));
        Assert.False(reopened.HasKey("modoControl"));
        Assert.Equal(["settings.json"], dir.Names()); // no temp file left behind
    }

    [Fact]
    public void A_second_flush_with_no_change_keeps_the_file_intact()
    {
        using var dir = new TempDir();
        var store = Open(dir);
        store.SetInt("record", 77);
        store.Flush();
        byte[] first = File.ReadAllBytes(dir.File("settings.json"));
        store.Flush();
        store.SetInt("record", 77); // same value: not a change
        store.Flush();
        Open(dir).Flush(); // a fresh store flushing what it read
        // One byte comparison covers three flushes: with nothing changed, after writing the same
        // value, and from a store that only read the file.
        Assert.Equal(first, File.ReadAllBytes(dir.File("settings.json")));
        Assert.Equal(77, Open(dir).GetInt("record"));
    }

    /// <summary>
    /// The cases are an object cut short, valid JSON that is an array, an empty file and control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"record\": 12")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001binary")]
    public void A_corrupt_file_is_moved_aside_logged_once_and_defaults_used(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), content);
        var log = new MemoryLog();
        var store = Open(dir, log);

        Assert.False(store.HasKey("record"));
        Assert.Equal(0, store.GetInt("record"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("moved it to settings.json.corrupt-20261223-113005", line);
        // The damaged text must be kept unchanged under the new name, so nothing the player had is
        // thrown away.
        Assert.Equal(content, File.ReadAllText(dir.File("settings.json.corrupt-20261223-113005")));

        // The store must stay usable after the move, writing a new settings.json beside the file
        // moved aside.
        store.SetInt("record", 9);
        store.Flush();
        Assert.Equal(9, Open(dir).GetInt("record"));
        Assert.Equal(["settings.json", "settings.json.corrupt-20261223-113005"], dir.Names());
    }

    [Fact]
    public void Values_that_are_not_integers_are_ignored_one_log_line_each_and_the_rest_kept()
    {
        using var dir = new TempDir();
        // Five of the seven values are refused: text, a fraction, 3000000000 (above the int limit
        // of 2147483647), a flag and null. That leaves record and modoControl, and explains the
        // five log lines expected below.
        File.WriteAllText(dir.File("settings.json"),
            "{ \"record\": 250, \"monedas\": \"12\", \"escudos\": 1.5, \"big\": 3000000000, \"flag\": true, \"none\": null, \"modoControl\": 2 }");
        var log = new MemoryLog();
        var store = Open(dir, log);
        Assert.Equal((250, 2), (store.GetInt("record"), store.GetInt("modoControl")));
        Assert.Equal(0, store.GetInt("monedas"));
        Assert.Equal(5, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.StartsWith("settings: ignoring \"", l));
        Assert.Contains(log.Lines, l => l.Contains("\"escudos\": 1.5"));
    }

    [Fact]
    public void Data_folder_is_created_and_an_unusable_one_is_a_clear_error()
    {
        using var dir = new TempDir();
        // Neither level exists yet, so Resolve has to create both.
        string nested = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(nested, DataDirectory.Resolve(nested));
        Assert.True(Directory.Exists(nested));

        // A folder cannot be made beneath a plain file, which gives an unusable path without
        // touching permissions.
        File.WriteAllText(dir.File("plain-file"), "x");
        var ex = Assert.Throws<IOException>(() => DataDirectory.Resolve(Path.Combine(dir.Path, "plain-file", "sub")));
        Assert.Contains("cannot be created or written", ex.Message);
    }

    [Fact]
    public void Debug_log_writes_plain_lines_to_the_file_and_stderr_and_survives_an_unwritable_file()
    {
        using var dir = new TempDir();
        var console = new StringWriter();
        using (var log = new FileDebugLog(dir.Path, console))
        {
            log.Log("Gema Cogida");
            // Read while the log is still open, so the line must already be on disk and not wait
            // for Dispose.
            Assert.Equal(["Gema Cogida"], File.ReadAllLines(dir.File("vellora.log"))); // flushed per line
        }
        Assert.Equal("Gema Cogida" + Environment.NewLine, console.ToString());

        var console2 = new StringWriter();
        // The folder is never created, so the log cannot open its file and must carry on with the
        // console alone.
        using var orphan = new FileDebugLog(Path.Combine(dir.Path, "missing"), console2);
        orphan.Log("monedas: 3");
        Assert.False(orphan.WritesFile);
        // EndsWith leaves room for other console output ahead of the line.
        Assert.EndsWith("monedas: 3" + Environment.NewLine, console2.ToString());
    }

    [Fact]
    public void A_huge_file_is_moved_aside_unread_with_one_line()
    {
        using var dir = new TempDir();
        // valid JSON, thousands of bad keys: reading it would stall the start and flood the log
        var huge = "{" + string.Join(",", Enumerable.Range(0, 120_000).Select(i => $"\"k{i}\": \"x\"")) + ", \"record\": 5}";
        // Guards the test itself: if the limit were raised above this size, the file would no
        // longer count as huge. The text is plain ASCII, so its length, about 1.69 million, is
        // also its size in bytes.
        Assert.True(huge.Length > JsonSettingsStore.MaxFileBytes);
        File.WriteAllText(dir.File("settings.json"), huge);
        var log = new MemoryLog();

        var store = Open(dir, log);

        // The record at the end of the file is a good value, so its absence shows that the content
        // was not used.
        Assert.False(store.HasKey("record"));
        Assert.Contains("too large", Assert.Single(log.Lines));
        store.SetInt("record", 3);
        store.Flush();
        Assert.Equal(3, Open(dir).GetInt("record"));
    }

    [Fact]
    public void Keys_this_version_does_not_know_survive_a_flush()
    {
        using var dir = new TempDir();
        // The store must write back integers it read but was never asked about, not just those set
        // through it.
        File.WriteAllText(dir.File("settings.json"), "{ \"record\": 10, \"aFutureKey\": 42 }");
        var store = Open(dir);
        store.SetInt("record", 11);
        store.Flush();

        var reopened = Open(dir);
        Assert.Equal((11, 42), (reopened.GetInt("record"), reopened.GetInt("aFutureKey")));
    }
}
