using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class BlendTests
{
    private static readonly HColor Water = new(0.1f, 0.25f, 0.6f);

    /// <summary>A camera on an even background (or a gradient), and a flat unlit patch facing it across the screen's middle.</summary>
    private static Action<Scene> Patch(HColor colour, bool translucent, HColor? top = null, HColor? bottom = null) => s =>
    {
        var cam = TestCamera.Add(s, top ?? Water);
        if (bottom is { } b) cam.backgroundBottom = b;

        var patch = s.CreateObject("Parche");
        patch.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        patch.Transform.LocalScale = new Vector3(0.4f, 1, 0.4f);
        patch.AddComponent<MeshFilter>().primitive = "plane";
        var r = patch.AddComponent<MeshRenderer>();
        r.color = colour;
        r.unlit = true;
        r.translucent = translucent;
    };

    [WindowTheory]
    [InlineData(0.5f, true)]
    [InlineData(0.25f, true)]
    [InlineData(1f, false)]
    // a solid body fading out blends over the water, not over what was there before the water
    [InlineData(0.5f, false)]
    public void A_patch_shows_its_colour_blended_once_over_what_is_behind_it(float alpha, bool translucent)
    {
        var colour = new HColor(1f, 0.8f, 0.1f, alpha);
        var dir = Directory.CreateTempSubdirectory("vellora-blend-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var options = CommandLine.Parse(["--data-dir", dir, "--size", "540x960", "--screenshot", shot, "--after", "0.2", "--quit-after", "0.3", "--ads", "off"]);
        var err = new StringWriter();

        int code = new DesktopApp(options, err, new CodeSceneSource(("test", Patch(colour, translucent))), hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        var image = Raylib.LoadImage(shot);
        try
        {
            var p = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            var expected = new[] { Water.R, Water.G, Water.B }.Zip(new[] { colour.R, colour.G, colour.B }, (under, over) => (under * (1 - alpha) + over * alpha) * 255).ToArray();
            var got = new float[] { p.R, p.G, p.B };
            for (int i = 0; i < 3; i++)
                Assert.True(MathF.Abs(got[i] - expected[i]) <= 3, $"channel {"RGB"[i]}: {got[i]} on screen, {expected[i]:0} blended once");
            // a see-through body must not leave a hole in the picture
            Assert.Equal(255, p.A);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The water's gradient runs from its top colour at the game screen's top to its bottom colour at its
    /// bottom, behind a solid patch across the middle, with and without multisampling, in windows that
    /// set the screen in from the sides or from above.
    /// </summary>
    [WindowTheory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1000, 960)]
    [InlineData(true, 480, 960)]  // taller than the canvas, and inside a 1280x1024 display's room
    [InlineData(false, 480, 960)]
    public void The_water_runs_top_to_bottom_behind_what_is_solid(bool msaa, int windowWidth, int windowHeight)
    {
        var top = new HColor(0.9f, 0.5f, 0.1f);
        var bottom = new HColor(0.1f, 0.2f, 0.7f);
        var patch = new HColor(0.2f, 0.9f, 0.3f);
        var dir = Directory.CreateTempSubdirectory("vellora-backdrop-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var options = CommandLine.Parse(["--data-dir", dir, "--size", $"{windowWidth}x{windowHeight}", "--screenshot", shot, "--after", "0.2", "--quit-after", "0.3", "--ads", "off"]);
        options.Msaa = msaa;
        var err = new StringWriter();

        int code = new DesktopApp(options, err, new CodeSceneSource(("test", Patch(patch, false, top, bottom))), hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        var screen = CanvasMapping.For(windowWidth, windowHeight);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(windowHeight, image.Height);
            void At(int y, HColor expected, string where)
            {
                var p = Raylib.GetImageColor(image, screen.X + 20, screen.Y + y);
                var want = new[] { expected.R, expected.G, expected.B };
                var got = new float[] { p.R, p.G, p.B };
                for (int i = 0; i < 3; i++)
                    Assert.True(MathF.Abs(got[i] - want[i] * 255) <= 4, $"{where}, channel {"RGB"[i]}: {got[i]} on screen, {want[i] * 255:0} expected");
            }
            HColor Mix(float t) => new(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            At(0, top, "top row");
            At(screen.Height / 4, Mix(0.25f), "a quarter down");
            At(screen.Height - 1, bottom, "bottom row");
            var middle = Raylib.GetImageColor(image, screen.X + screen.Width / 2, screen.Y + screen.Height / 2);
            Assert.True(Math.Abs(middle.G - patch.G * 255) <= 4 && Math.Abs(middle.R - patch.R * 255) <= 4, $"the patch is hidden: {middle.R} {middle.G} {middle.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
