using Raylib_cs;

namespace Vellora.Desktop.Tests;

/// <summary>A recording the window cannot play: never a crash, never an empty menu that ends well.</summary>
[Collection(WindowCollection.Name)]
public class RefusedReplayWindowTests
{
    [WindowFact]
    public void A_refused_recording_given_to_the_window_is_shown_over_the_menu_logged_and_ends_with_1()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-refused-").FullName;
        var bad = Path.Combine(dir, "bad.vrun");
        File.WriteAllBytes(bad, [.. "VRUN"u8, 2, 0, .. new byte[400]]);

        var (refusedCode, refused) = Shot(dir, "refused.png", ["--replay", bad]);
        var log = File.ReadAllText(Path.Combine(dir, "vellora.log"));
        var (plainCode, plain) = Shot(dir, "plain.png", []);

        Assert.Equal(1, refusedCode);
        Assert.Equal(0, plainCode);
        Assert.Contains("replay refused: bad.vrun has 252 bytes more than a recording of its size", log);
        // the line sits at the top of the game screen, over the menu the player is left on
        Assert.True(Differs(refused, plain, top: 0.05f, bottom: 0.13f), "nothing was shown where the refusal goes");
        Assert.False(Differs(refused, plain, top: 0.5f, bottom: 0.7f), "the menu under it is not the menu");
    }

    private static (int code, string shot) Shot(string dir, string name, string[] extra)
    {
        var shot = Path.Combine(dir, name);
        var options = CommandLine.Parse(["--data-dir", dir, "--size", "540x960", "--screenshot", shot, "--after", "0.6", "--quit-after", "0.8", "--ads", "off", .. extra]);
        var err = new StringWriter();
        int code = new DesktopApp(options, err, hidden: true).Run();
        Assert.True(File.Exists(shot), err.ToString());
        return (code, shot);
    }

    /// <summary>Whether the two pictures differ within a band of rows (fractions of the height) across the middle half.</summary>
    private static bool Differs(string a, string b, float top, float bottom)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            int changed = 0;
            for (int y = (int)(ia.Height * top); y < (int)(ia.Height * bottom); y += 2)
                for (int x = ia.Width / 4; x < ia.Width * 3 / 4; x += 2)
                {
                    var pa = Raylib.GetImageColor(ia, x, y);
                    var pb = Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(pa.R - pb.R) + Math.Abs(pa.G - pb.G) + Math.Abs(pa.B - pb.B) > 60) changed++;
                }
            return changed > 20;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
