using Vellora.Host.Testing;
using Vellora.Host.Rendering;

namespace Vellora.Desktop.Tests;

public class CanvasAndMirrorTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window is the canvas at half size
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 720, 437, 0, 405, 720)]   // wide: bars left and right
    [InlineData(2560, 1080, 976, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than 9:16: bars above and below
    [InlineData(271, 481, 0, 0, 271, 481)]
    public void The_canvas_is_letterboxed_at_9_16_in_any_window(int w, int h, int x, int y, int cw, int ch)
    {
        var m = CanvasMapping.For(w, h);
        Assert.Equal((x, y, cw, ch), (m.X, m.Y, m.Width, m.Height));
        Assert.InRange(m.Width / (float)m.Height, 9 / 16f - 0.01f, 9 / 16f + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 1400)]
    public void Window_and_reference_points_map_both_ways(int w, int h)
    {
        var m = CanvasMapping.For(w, h);
        // the canvas corners land on the game screen's corners
        Assert.Equal(new Vector2(m.X, m.Y), m.ReferenceToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(m.X + m.Width, m.Y + m.Height), m.ReferenceToWindow(new Vector2(1080, 1920)), new ToleranceComparer(1f));
        var p = new Vector2(m.X + m.Width * 0.3f, m.Y + m.Height * 0.8f);
        Assert.Equal(p, m.ReferenceToWindow(m.WindowToReference(p)), new ToleranceComparer(0.01f));
        Assert.Equal(new Vector2(324, 1536), m.WindowToReference(p), new ToleranceComparer(0.6f));
        // the game's screen pixels count y from the bottom of the game screen, not of the window
        Assert.Equal(new Vector2(0, m.Height), m.WindowToScreen(new Vector2(m.X, m.Y)));
        Assert.Equal(p, m.ScreenToWindow(m.WindowToScreen(p)));
        Assert.False(m.Contains(new Vector2(m.X - 1, m.Y)));
    }

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(-2, 1, 0)]
    [InlineData(1.5f, -2, 4)]
    public void The_mirrored_view_puts_plus_x_on_the_right_where_the_host_camera_says(float x, float y, float z)
    {
        var host = new HeadlessDriver(new CodeSceneSource(("v", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = new Vector3(0, 2, -10);
            cam.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
            cam.AddComponent<Camera>();
        }
        )));
        var camera = host.Load(0).MainCamera!;
        var screen = new Vector2(540, 960);
        var view = WorldView.From(camera, screen.X / screen.Y);
        var point = new Vector3(x, y, z);

        var drawn = view.Project(point, screen)!.Value;
        var expected = camera.WorldToScreenPoint(point, screen);

        Assert.Equal(x > 0, drawn.X > screen.X / 2);
        Assert.Equal(new Vector2(expected.X, expected.Y), drawn, new ToleranceComparer(0.5f));
    }

    [Theory]
    [InlineData(0, 0, 0, 0.5f, true)]        // in the middle of the view
    [InlineData(0, 40, 0, 0.5f, false)]      // far above the slice the camera sees
    [InlineData(0, -40, 0, 0.5f, false)]     // far below
    [InlineData(0, 0, -20, 0.5f, false)]     // behind the camera
    [InlineData(9.2f, 0, 0, 0.5f, false)]    // beyond the right edge
    [InlineData(9.2f, 0, 0, 3.5f, true)]     // beyond it, but big enough to reach in
    [InlineData(0, 10.5f, 0, 1f, true)]      // straddling the top edge
    public void Only_what_may_show_in_the_view_is_drawn(float x, float y, float z, float radius, bool drawn)
    {
        // the game's framing: 90° vertical field, portrait, ten units in front of the shaft
        var view = new WorldView(new Vector3(0, 0, -10), Vector3.UnitZ, Vector3.UnitY, 90, 0.3f, 1000, 540f / 960f);
        Assert.Equal(drawn, view.MaySee(new Vector3(x, y, z), radius));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
