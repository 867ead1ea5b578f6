namespace Vellora.Game;

/// <summary>
/// Every component type the game's scene files may name. Each room registers its own classes in its
/// partial method, so the list stays next to the code it names.
/// </summary>
public static partial class GameComponents
{
    public static ComponentRegistry CreateRegistry()
    {
        var r = ComponentRegistry.WithHostTypes();
        RegisterState(r);
        RegisterRun(r);
        RegisterBall(r);
        RegisterSoftBody(r);
        RegisterWorld(r);
        RegisterPickups(r);
        RegisterMenu(r);
        return r;
    }

    /// <summary>Where the shipped content (scenes, config, fonts, pictures) sits beside the binaries.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    static partial void RegisterState(ComponentRegistry r);
    static partial void RegisterRun(ComponentRegistry r);
    static partial void RegisterBall(ComponentRegistry r);
    static partial void RegisterSoftBody(ComponentRegistry r);
    static partial void RegisterWorld(ComponentRegistry r);
    static partial void RegisterPickups(ComponentRegistry r);
    static partial void RegisterMenu(ComponentRegistry r);
}
