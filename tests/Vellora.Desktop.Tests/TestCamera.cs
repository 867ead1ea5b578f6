using Vellora.Host;
using Vellora.Host.Rendering;

namespace Vellora.Desktop.Tests;

/// <summary>The main camera a window test's hand-built scene looks through: the game's own view, on one colour.</summary>
internal static class TestCamera
{
    public static Camera Add(Scene s, Color background)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.backgroundTop = c.backgroundBottom = background;
        return c;
    }
}
