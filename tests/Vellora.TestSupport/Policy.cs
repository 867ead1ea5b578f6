namespace Vellora.TestSupport;

/// <summary>How a simulated player steers.</summary>
public enum Policy
{
    /// <summary>Never touches anything.</summary>
    Idle,
    /// <summary>Holds one side for 1 to 2 s, then a side drawn afresh.</summary>
    Hold,
    /// <summary>Leans away from the nearer wall.</summary>
    Away,
    /// <summary>Heads for the open side of the next ledge above, seeing the shaft 0.3 s late.</summary>
    Gap,
    /// <summary>As Gap, but keeps out of the path of a narwhal it sees coming.</summary>
    GapDodge,
    /// <summary>Plays as GapDodge for a minute, then lets go for good.</summary>
    Stop60,
    /// <summary>Three shields, idle until a narwhal has the ball against a wall, then steers left and right.</summary>
    ShieldWall,
    /// <summary>
    /// Plays well: 0.25-0.35 s reactions with some aiming error, weighs each lane against the narwhals it can
    /// see (on screen or announced), heads for gaps, shields and pickups, and lets a running shield take hits.
    /// </summary>
    Skilled,
}
