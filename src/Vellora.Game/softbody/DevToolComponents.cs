using Molvex;

namespace Vellora.Game;

public static partial class GameComponents
{
    /// <summary>The soft-body kit's authoring data and developer tools; called from the soft-body registration.</summary>
    static void RegisterDevTools(ComponentRegistry r)
    {
        r.Register<TetMesh>();
        r.Register<RaycastDragger>();
        r.Register<ExtendedFlycam>();
    }
}
