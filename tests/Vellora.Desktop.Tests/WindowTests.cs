/*
 * Runs the desktop app with a hidden window on small scenes built in code, then judges it by what
 * it leaves behind: exit code, log, preferences, screenshot and click count. A command line drives
 * each run, with clicks, the screenshot and the quit set to fixed seconds, and Run returns only
 * once the app has ended. Clicks reach the test through the static Pressed.Count, which is set to
 * zero before a run because both tests share it. The drawing test samples the screenshot's pixels
 * and tells the box, button and text apart by colour and position.
 */
using Raylib_cs;
using Vellora.Host;
using Vellora.Host.Rendering;
using Vellora.Host.UI;
using HColor = Vellora.Host.Rendering.Color;

namespace Vellora.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the shared
/// Pressed.Count relies on.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    // every letter outside plain ASCII the game's texts need
    private const string Greeting = "¡Hola! ¿Qué tal? áéíóú ñ";

    /// <summary>
    /// The pixel filters below recognise the box by red being over twice green and blue, and the
    /// button by green being over twice red, so a new colour here must still pass its own filter
    /// and fail the other.
    /// </summary>
    private static readonly HColor BoxColour = new(0.9f, 0.15f, 0.12f);
    private static readonly HColor ButtonColour = new(0.1f, 0.85f, 0.3f);

    public sealed class Pressed : Component
    {
        /// <summary>
        /// Static because the scene is built inside the app's run and the test holds no reference
        /// to the component.
        /// </summary>
        public static int Count;
        public void Press() => Count++;
    }

    /// <summary>A lit box at +x, a label with the Spanish letters, a button low on the screen.</summary>
    private static void TestScene(Scene s)
    {
        // About (5, 13, 31) in 8-bit channels, too dark to pass any of the three pixel filters.
        TestCamera.Add(s, new HColor(0.02f, 0.05f, 0.12f));

        var box = s.CreateObject("Caja");
        box.Transform.LocalPosition = new Vector3(2.6f, 0.5f, 0);
        box.Transform.LocalEulerAngles = new Vector3(25, 30, 0);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.AddComponent<MeshFilter>().primitive = "box";
        box.AddComponent<MeshRenderer>().color = BoxColour;

        var canvas = s.CreateObject("Canvas");
        var label = s.CreateObject("Saludo", canvas);
        Rect(label, new Vector2(40, 100), new Vector2(1040, 220));
        var l = label.AddComponent<Label>();
        l.Text = Greeting;
        l.fontSize = 72;

        var button = s.CreateObject("Boton", canvas);
        Rect(button, new Vector2(240, 1600), new Vector2(840, 1780));
        var b = button.AddComponent<Button>();
        b.normalColor = ButtonColour;
        var pressed = button.AddComponent<Pressed>();
        // GetMethod with only a name finds public methods, so Press must stay public.
        b.onClick = [new Binding(pressed, typeof(Pressed).GetMethod(nameof(Pressed.Press))!)];
    }

    /// <summary>
    /// Both anchors sit on one point, so the offsets alone give place and size: (240, 1600) to
    /// (840, 1780) is 600 by 180. In the 540 by 960 screenshot these units are halved, which puts
    /// that button at rows 800 to 890 and the label at rows 50 to 110.
    /// </summary>
    private static void Rect(SceneObject o, Vector2 min, Vector2 max)
    {
        var r = o.AddComponent<UIRect>();
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.offsetMin = min;
        r.offsetMax = max;
    }

    [WindowFact]
    public void The_window_draws_the_box_on_the_right_the_text_and_the_button_and_takes_clicks()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-window-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        // The order of times matters: the click at 0.3 s, the picture at 0.6 s, the quit at 0.8 s.
        // The fresh folder keeps settings, log and picture apart from those of other runs.
        var options = CommandLine.Parse(["--data-dir", dir, "--screenshot", shot, "--after", "0.6", "--quit-after", "0.8", "--click", "Canvas/Boton@0.3", "--ads", "off"]);
        Pressed.Count = 0;
        var err = new StringWriter();

        int code = new DesktopApp(options, err, new CodeSceneSource(("test", TestScene)), hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + err);
        Assert.Equal(1, Pressed.Count);
        Assert.True(File.Exists(Path.Combine(dir, DesktopPrefs.FileName)), "the window's preferences are kept beside the settings");
        var log = File.ReadAllText(Path.Combine(dir, "vellora.log"));
        Assert.Matches(@"gamepads: [0-9]{3,} controller mappings loaded", log);

        // The image lives in native memory that the garbage collector does not free, hence the
        // finally, which also runs when an assertion throws.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            int boxLeft = 0, boxRight = 0, buttonPixels = 0, textPixels = 0;
            var colours = new HashSet<int>();
            // Takes every second pixel both ways, 270 by 480 samples. The limits below count
            // samples, so a step of 1 would roughly quadruple the counts.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one int so the set counts distinct colours;
                    // alpha is left out.
                    colours.Add(p.R << 16 | p.G << 8 | p.B);
                    if (p.R > 90 && p.R > 2 * p.G && p.R > 2 * p.B) { if (x < image.Width / 2) boxLeft++; else boxRight++; }
                    if (y > 800 && y < 890 && p.G > 150 && p.G > 2 * p.R) buttonPixels++;
                    if (y > 50 && y < 110 && p.R > 180 && p.G > 180 && p.B > 180) textPixels++;
                }
            Assert.True(colours.Count > 40, $"the picture looks blank ({colours.Count} colours)");
            // Integer division: with 401 samples on the right the limit is 20, so at most 19 may
            // be on the left.
            Assert.True(boxRight > 400 && boxLeft < boxRight / 20, $"the box at +x should be on the right: {boxLeft} pixels left, {boxRight} right");
            Assert.True(buttonPixels > 1000, $"the button's face is missing ({buttonPixels} pixels)");
            Assert.True(textPixels > 150, $"the label's text is missing ({textPixels} pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Makes a button under the canvas a little into the run, as a list filled in during play does.</summary>
    public sealed class LateButton : Component
    {
        private int ticks;

        /// <summary>
        /// Ticks 1 and 2 return early and tick 3 makes the button; from then on the child count
        /// stops a second one. The new object hangs under the one carrying this component, which
        /// gives the path Canvas/Tarde that the clicks name.
        /// </summary>
        public override void OnFrameTick()
        {
            // after a few frames drawn without it
            if (++ticks < 3 || Transform.ChildCount > 0) return;
            var button = Scene.CreateObject("Tarde", SceneObject);
            Rect(button, new Vector2(240, 1600), new Vector2(840, 1780));
            var b = button.AddComponent<Button>();
            b.normalColor = ButtonColour;
            var pressed = button.AddComponent<Pressed>();
            b.onClick = [new Binding(pressed, typeof(Pressed).GetMethod(nameof(Pressed.Press))!)];
        }
    }

    [WindowFact]
    public void A_button_made_during_the_run_is_drawn_and_takes_clicks()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-window-").FullName;
        // a loaded machine can take over a second on its first frames, and a click before the button is made
        // is ignored: pressed again every fifth of a second until it takes
        var clicks = Enumerable.Range(0, 8).SelectMany(i => new[] { "--click", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Canvas/Tarde@{1.5 + i * 0.2:0.0}") });
        // The eight clicks fall at 1.5, 1.7 and so on to 2.9 s, leaving 0.3 s before the quit.
        var options = CommandLine.Parse(["--data-dir", dir, "--quit-after", "3.2", .. clicks, "--ads", "off"]);
        Pressed.Count = 0;
        var err = new StringWriter();
        var scenes = new CodeSceneSource(("test", s =>
        {
            TestCamera.Add(s, new HColor(0.02f, 0.05f, 0.12f));
            s.CreateObject("Canvas").AddComponent<LateButton>();
        }
        ));

        int code = new DesktopApp(options, err, scenes, hidden: true).Run();

        Assert.True(code == 0, err.ToString());
        // More than one of the repeated clicks may land, so the exact count is left open.
        Assert.True(Pressed.Count >= 1, err.ToString());
    }
}
