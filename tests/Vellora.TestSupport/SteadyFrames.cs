using Vellora.Game;
using Vellora.Host;

namespace Vellora.TestSupport;

/// <summary>
/// Tells the frames in which nothing happened to the player: no pickup, copy, removal, show or hide, score or
/// stock change, nor the frame after one (an event's work may finish a frame later). Those must allocate nothing.
/// </summary>
public sealed class SteadyFrames(Scene scene)
{
    private (int, int, int, int, int, bool, int, int) last = Snapshot(scene);
    private bool lastHappened = true;

    /// <summary>Call after each frame: whether that frame was steady.</summary>
    public bool Next()
    {
        var now = Snapshot(scene);
        bool happened = now != last;
        last = now;
        bool spared = happened || lastHappened;
        lastHappened = happened;
        return !spared;
    }

    /// <summary>What a player could see change between frames (one thing shown as another hides counts too).</summary>
    private static (int, int, int, int, int, bool, int, int) Snapshot(Scene scene)
    {
        int live = 0;
        var all = scene.ComponentsInOrder;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) live++;
        return (live, Menu.puntos, Menu.puntosRecogidos, Menu.escudosRecogidos, Menu.monedas, Menu.finPartida, scene.Sequences.Count, scene.StructureVersion);
    }
}
