/*
 * Plants a bad file with Plant, then has Read run the game's own loader for that place, and checks
 * how the failure comes out. The settings and desktop loaders must carry on and log one line,
 * while the config and build loaders must throw an exception whose message is one line starting
 * with the file name. FileName, Valid and Read each switch on Place and have to agree with one
 * another. Plant and Folder are also used by FontFallbackTests.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop.Tests;

/// <summary>
/// What a broken machine or a hostile user can leave where the game reads at start: each kind of file at
/// each place, read by the real reader of that place. Saves start from defaults with the bad file moved
/// aside or replaced; content fails in one line naming the file; nothing hangs, drains a device or throws past.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// FileName, Valid and Read treat a value they do not list as Build, so a new place needs an
    /// arm in each of them.
    /// </summary>
    public enum Place { Settings, Desktop, Config, Build }

    /// <summary>
    /// Seven kinds at four places give 28 cases on Linux. Elsewhere the fifo and the two devices
    /// drop out, which leaves 16.
    /// </summary>
    public static TheoryData<string, Place> Cases()
    {
        var data = new TheoryData<string, Place>();
        foreach (var kind in new[] { "fifo", "/dev/zero", "/dev/urandom", "folder", "bad utf-8", "escaped half surrogate", "sparse 32 MiB" })
            foreach (var place in Enum.GetValues<Place>())
                if (OperatingSystem.IsLinux() || kind is not ("fifo" or "/dev/zero" or "/dev/urandom")) data.Add(kind, place);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_file_is_refused_in_one_line_and_never_hangs_or_throws_past(string kind, Place place)
    {
        using var dir = new Folder();
        string path = Path.Combine(dir.Path, FileName(place));
        Plant(kind, path, Valid(place));

        var log = new MemoryLog();
        // Opening a fifo with no writer blocks, and a device like /dev/zero has no end, so the
        // read runs on a pool thread and is raced against 20 seconds. A timeout fails the test but
        // does not stop the stuck thread.
        var read = Task.Run(() => Read(place, dir.Path, log));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))) == read, $"reading a {kind} at {FileName(place)} did not finish");
        // Awaiting the finished task rethrows whatever Read did not catch, so an unexpected
        // exception type fails the test here.
        string? failure = await read;

        switch (place)
        {
            case Place.Settings:
                Assert.Null(failure);
                Assert.Contains($"moved it to {FileName(place)}.corrupt-", Assert.Single(log.Lines));
                // the next save lands as a plain file where the bad one was
                var store = new JsonSettingsStore(dir.Path, new MemoryLog());
                // Some planted files still hold 1234 under this key, so zero shows that nothing
                // was kept from a file that was refused.
                Assert.Equal(0, store.GetInt("monedas"));
                store.SetInt("monedas", 3);
                store.Flush();
                Assert.Equal(3, new JsonSettingsStore(dir.Path, new MemoryLog()).GetInt("monedas"));
                break;
            case Place.Desktop:
                Assert.Null(failure);
                var line = Assert.Single(log.Lines);
                Assert.Contains(path, line);
                Assert.Contains("using the default window and sound", line);
                break;
            default:
                Assert.NotNull(failure);
                var only = Assert.Single(failure.Split('\n'));
                Assert.StartsWith(FileName(place) + ": ", only);
                break;
        }
    }

    [Theory]
    [InlineData(Place.Settings)]
    [InlineData(Place.Desktop)]
    [InlineData(Place.Config)]
    [InlineData(Place.Build)]
    public void A_byte_order_mark_is_read_as_nothing(Place place)
    {
        using var dir = new Folder();
        File.WriteAllBytes(Path.Combine(dir.Path, FileName(place)), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid(place))]);
        var log = new MemoryLog();

        Assert.Null(Read(place, dir.Path, log));
        Assert.Empty(log.Lines);
        // Defaults would also read without an error, so the value itself is checked: 1234 and 600
        // can come only from the file behind the mark.
        if (place == Place.Settings) Assert.Equal(1234, new JsonSettingsStore(dir.Path, log).GetInt("monedas"));
        if (place == Place.Desktop) Assert.Equal(600, DesktopPrefs.Load(dir.Path, log.Log).WindowWidth);
    }

    private static string FileName(Place place) => place switch
    {
        Place.Settings => JsonSettingsStore.FileName,
        Place.Desktop => DesktopPrefs.FileName,
        Place.Config => "config.json",
        _ => SceneFileSource.BuildFileName,
    };

    /// <summary>
    /// Each document is an object with at least one key, because Plant puts a comma and a second
    /// key before the last closing brace.
    /// </summary>
    private static string Valid(Place place) => place switch
    {
        Place.Settings => "{\"monedas\": 1234}",
        Place.Desktop => "{\"windowWidth\": 600}",
        Place.Config => "{\"gameId\": \"1234\"}",
        _ => "{\"scenes\": [\"a.scene.json\"]}",
    };

    /// <summary>Reads the place as the game does: null when it went through, else the content error.</summary>
    private static string? Read(Place place, string dir, MemoryLog log)
    {
        // The first two loaders report through the log, so null is returned for them whatever
        // happened. The other two throw, and only their own content exception is turned into a
        // message.
        switch (place)
        {
            case Place.Settings: _ = new JsonSettingsStore(dir, log); return null;
            case Place.Desktop: _ = DesktopPrefs.Load(dir, log.Log); return null;
            case Place.Config:
                try { GameConfig.Load(Path.Combine(dir, "config.json")); return null; }
                catch (InvalidDataException ex) { return ex.Message; }
            default:
                // The valid build file lists this scene, so it has to exist. Otherwise the missing
                // scene would be reported instead of the planted fault.
                File.WriteAllText(Path.Combine(dir, "a.scene.json"), "{ \"objects\": [] }");
                try { _ = new SceneFileSource(dir, Vellora.Game.GameComponents.CreateRegistry()); return null; }
                catch (SceneLoadException ex) { return ex.Message; }
        }
    }

    /// <summary>
    /// Expects nothing at the path yet: the fifo, the link and the sparse file cannot be created
    /// over an existing entry. The two kinds that splice into the document need a closing brace in
    /// it, while the folder kind accepts any text.
    /// </summary>
    internal static void Plant(string kind, string path, string valid)
    {
        switch (kind)
        {
            case "fifo":
                // 0x1B6 is octal 666, read and write for everyone before the umask, since C# has
                // no octal literals.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "/dev/zero" or "/dev/urandom":
                File.CreateSymbolicLink(path, kind);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), valid);
                break;
            case "bad utf-8":
                // a valid document whose second key is two bytes that are not UTF-8
                var bytes = Encoding.UTF8.GetBytes(valid);
                int close = Array.LastIndexOf(bytes, (byte)'}');
                File.WriteAllBytes(path, [.. bytes[..close], .. ", \""u8.ToArray(), 0xFF, 0xFE, .. "\": 1}"u8.ToArray()]);
                break;
            case "escaped half surrogate":
                // The file is plain ASCII, because the backslash is written out. The lone
                // surrogate appears only when a parser unescapes the key, so a UTF-8 check on the
                // bytes would let it through.
                File.WriteAllText(path, valid[..valid.LastIndexOf('}')] + ", \"\\udc00\": 1}");
                break;
            case "sparse 32 MiB":
                // Sets the length to 33,554,432 bytes without writing any data, and it reads back
                // as zeros.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(32L << 20);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    internal sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("vellora-hostile-").FullName;

        public void Dispose()
        {
            // A failed clean-up must not hide the test's own result. Recursive deletion removes a
            // link itself and does not follow it to the device.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
