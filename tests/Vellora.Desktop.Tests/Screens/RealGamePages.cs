/*
 * Takes the real game to a named page by the route a player would use: a button is found by its
 * path and pressed, with one frame run after it. StartRun begins at the main menu, waits for scene
 * 1, and then forces the state asked for.
 */
using Raylib_cs;
using Vellora.Game;

namespace Vellora.Desktop.Tests;

internal static class RealGamePages
{
    public static void Press(this RealGame g, string path)
    {
        Assert.True(Vellora.Host.UI.UiPress.Press(g.Find(path).GetComponent<Vellora.Host.UI.Button>()!), path);
        g.Frame();
    }

    /// <summary>JUGAR, then the run in the state the page names.</summary>
    public static void StartRun(this RealGame g, string state)
    {
        g.Press("Canvas/MenuPrincipal/BotonJugar");
        g.RunUntil(() => g.Scene.BuildIndex == 1);
        g.Run(0.5f);
        // A name that matches no case, such as "run", leaves the ball in play after the first half
        // second.
        switch (state)
        {
            case "pause":
                g.Frame(KeyboardKey.Escape);
                break;
            case var s when s.StartsWith("continue offer", StringComparison.Ordinal):
                g.Ads.SetReady("rewardedVideo", true);
                Menu.finPartida = true;
                g.RunUntil(() => g.Shown("MenuReward"));
                if (s.EndsWith("6 s", StringComparison.Ordinal)) g.Run(4.6f);
                break;
            case "game over":
                Menu.finPartida = true;
                g.RunUntil(() => g.Shown("MenuEmergente/Tarjeta/BotonCarrito"));
                break;
        }
    }
}
