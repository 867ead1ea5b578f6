using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>A run being watched: paused or not, its speed, skipping to its end, and the end once it came.</summary>
internal sealed class ReplayView(ReplayPlayer player)
{
    /// <summary>Frames played per window frame while skipping; a long run ends within a second or two.</summary>
    public const int SkipFramesPerFrame = 400;

    private bool wasAway;

    public ReplayPlayer Player { get; } = player;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool Skipping { get; private set; }
    public bool Done { get; private set; }
    public bool Leaving { get; private set; }
    public bool Broken { get; private set; }
    public RunSummary? End { get; private set; }
    /// <summary>The run came to the end it was recorded with (points, height, coins, how, and the state's hash).</summary>
    public bool AsRecorded { get; private set; }

    /// <summary>
    /// The window lost focus or was minimised: the replay pauses, as a run does, and stays paused until the
    /// player resumes it; one already paused, skipping or at its end is left as it is.
    /// </summary>
    public void WindowAway(bool away)
    {
        if (away && !wasAway && !Paused && !Done && !Skipping) Paused = true;
        wasAway = away;
    }

    public void Do(ReplayAction a)
    {
        switch (a)
        {
            case ReplayAction.Pause when !Done: Paused = !Paused; break;
            case ReplayAction.Speed1: Speed = 1; Paused = false; break;
            case ReplayAction.Speed2: Speed = 2; Paused = false; break;
            case ReplayAction.Speed4: Speed = 4; Paused = false; break;
            case ReplayAction.Skip when !Done: Skipping = true; Paused = false; break;
            case ReplayAction.Leave: Leaving = true; break;
        }
    }

    public void Advance()
    {
        if (Done || Paused) return;
        int frames = Skipping ? SkipFramesPerFrame : Speed;
        for (int i = 0; i < frames; i++)
        {
            if (Player.Step()) continue;
            Finish();
            return;
        }
    }

    public void Failed()
    {
        Broken = true;
        Finish();
    }

    private void Finish()
    {
        Done = true;
        Skipping = false;
        End = Player.End();
        AsRecorded = !Broken && End == Player.Recording.Summary;
    }

    /// <summary>How far the run has been played, 0 to 1.</summary>
    public float Progress => Player.TotalFrames > 0 ? Math.Clamp(Player.Frame / (float)Player.TotalFrames, 0, 1) : 1;
}
