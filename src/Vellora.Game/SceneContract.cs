namespace Vellora.Game;

/// <summary>
/// What the game's code and its scene files agree on: object names code finds, the ball's tag and layer,
/// the advertising placements. Renaming one in a scene means renaming it here.
/// </summary>
public static class SceneContract
{
    /// <summary>The object at the bottom edge of the view: what falls below it is recycled or gone.</summary>
    public const string LowerCameraLimit = "LimiteCamaraPorAbajo";

    /// <summary>Tag of the ball's skin and nodes: what pickups and enemies react to.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Layer of the ball's skin and nodes.</summary>
    public const int PlayerLayer = 10;

    public const string VideoPlacement = "video";
    public const string RewardedVideoPlacement = "rewardedVideo";
    public static readonly string[] AdPlacements = [VideoPlacement, RewardedVideoPlacement];

    /// <summary>Buttons that quit or leave for a link: a player left alone (the autopilot) never presses them.</summary>
    public static readonly string[] LeavingButtons = ["BotonSalir", "BotonMasJuegos", "BotonPrivacidad"];

    /// <summary>
    /// Buttons the autopilot presses only now and then: pausing (two of the pause panel's three buttons leave
    /// the run before it ends), buying shields (a stock that large outlasts every enemy), taking the
    /// continue offer (which would revive nearly every popped ball) and the history page (a stroll there plays
    /// nothing).
    /// </summary>
    public static readonly string[] SeldomButtons = ["BotonPausa", "BotonComprarEscudo", "BotonVideo", "BotonPartidas"];

    /// <summary>Tag of every enemy.</summary>
    public const string EnemyTag = "Enemigo";
}
