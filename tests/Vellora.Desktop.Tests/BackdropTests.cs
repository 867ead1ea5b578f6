/*
 * Renders a gradient background with a flat patch before it in a hidden window, then reads the
 * saved screenshot back pixel by pixel. The local Scene function builds the content, DesktopApp
 * runs it and writes the picture, and CanvasMapping tells where in the window the game screen
 * lies. Sample points are offset by that mapping, so the bars around the screen don't shift the
 * expected colours.
 */
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.Testing;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class BackdropTests
{
    /// <summary>
    /// The water's gradient runs from its top colour at the game screen's top to its bottom colour at its
    /// bottom, behind a solid patch across the middle, with and without multisampling, in windows that
    /// set the screen in from the sides or from above.
    /// </summary>
    [WindowTheory]
    [InlineData(true, 540, 960)]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1000, 960)]
    [InlineData(true, 540, 1100)]
    [InlineData(false, 540, 1100)]
    public void The_water_runs_top_to_bottom_behind_what_is_solid(bool msaa, int windowWidth, int windowHeight)
    {
        var top = new HColor(0.9f, 0.5f, 0.1f);
        var bottom = new HColor(0.1f, 0.2f, 0.7f);
        var patch = new HColor(0.2f, 0.9f, 0.3f);
        var dir = Directory.CreateTempSubdirectory("vellora-backdrop-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        // The picture is due at 0.2 s, before the window closes at 0.3 s; the parser refuses the
        // pair the other way round.
        var options = CommandLine.Parse(["--data-dir", dir, "--size", $"{windowWidth}x{windowHeight}", "--screenshot", shot, "--after", "0.2", "--quit-after", "0.3", "--ads", "off"]);
        options.Msaa = msaa;
        var err = new StringWriter();
        void Scene(Scene s)
        {
            var cam = TestCamera.Add(s, top);
            cam.backgroundBottom = bottom;
            var o = s.CreateObject("Parche");
            // Tilts the plane up to face the camera; unlit, it should reach the screen in exactly
            // its own colour.
            o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            o.Transform.LocalScale = new Vector3(0.4f, 1, 0.4f);
            o.AddComponent<MeshFilter>().primitive = "plane";
            var r = o.AddComponent<MeshRenderer>();
            r.color = patch;
            r.unlit = true;
        }

        int code = new DesktopApp(options, err, new CodeSceneSource(("test", Scene)), hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        // A 1000x960 window holds a 540 wide screen with X = 230; a 540x1100 one holds a 960 high
        // screen with Y = 70.
        var screen = CanvasMapping.For(windowWidth, windowHeight);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(windowHeight, image.Height);
            void At(int y, HColor expected, string where)
            {
                // Sampled 20 pixels in from the screen's left edge, clear of the patch in the
                // middle.
                var p = Raylib.GetImageColor(image, screen.X + 20, screen.Y + y);
                var want = new[] { expected.R, expected.G, expected.B };
                var got = new float[] { p.R, p.G, p.B };
                for (int i = 0; i < 3; i++)
                    Assert.True(MathF.Abs(got[i] - want[i] * 255) <= 4, $"{where}, channel {"RGB"[i]}: {got[i]} on screen, {want[i] * 255:0} expected");
            }
            HColor Mix(float t) => new(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            At(0, top, "top row");
            // At a height of 960 this is row 240, where red is 0.9 - 0.8 * 0.25 = 0.7, or about
            // 179 of 255.
            At(screen.Height / 4, Mix(0.25f), "a quarter down");
            At(screen.Height - 1, bottom, "bottom row");
            // Bare water here would have a green near 0.35 * 255 = 89, far from the patch's 230,
            // so the tolerance of 4 can't confuse them.
            var middle = Raylib.GetImageColor(image, screen.X + screen.Width / 2, screen.Y + screen.Height / 2);
            Assert.True(Math.Abs(middle.G - patch.G * 255) <= 4 && Math.Abs(middle.R - patch.R * 255) <= 4, $"the patch is hidden: {middle.R} {middle.G} {middle.B}");
        }
        finally
        {
            // The image lives in native memory, so it is freed even when an assert throws.
            Raylib.UnloadImage(image);
        }
    }
}
