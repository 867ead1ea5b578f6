namespace Vellora.TestSupport;

/// <summary>What one run showed.</summary>
public sealed record RunResult(
    Policy Policy,
    int Seed,
    float Seconds,
    /// <summary>Game seconds at the first pop, or NaN when the run was never popped.</summary>
    float FirstPop,
    /// <summary>Highest the ball's centre got.</summary>
    float Top,
    /// <summary>The longest stretch with no new height while the run was live.</summary>
    float LongestStall,
    /// <summary>The ball's height at every pop (the run continues after each when continues are on).</summary>
    float[] PopHeights,
    /// <summary>ShieldWall: seconds of steering from pinned to free; NaN when never pinned, +inf when never freed.</summary>
    float FreeAfter,
    /// <summary>Deepest any node got past a wall's or a glass pane's face.</summary>
    float DeepestIntoWall,
    /// <summary>The names of the narwhals that touched the ball at least once while the run was live.</summary>
    string[] Met,
    /// <summary>Shields switched on by a narwhal's touch (the revive's protection not counted).</summary>
    int ShieldsSpent = 0,
    /// <summary>The longest the live ball sat still (within a unit) with no narwhal coming near it.</summary>
    float LongestQuiet = 0);
