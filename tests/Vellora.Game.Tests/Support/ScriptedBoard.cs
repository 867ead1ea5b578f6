namespace Vellora.Game.Tests;

/// <summary>A leaderboard as the front end offers it, set by the test: what arrived, whether the server answers.</summary>
public sealed class ScriptedBoard : IOnlineBoard
{
    public BoardView? Today { get; set; }
    public bool Reachable { get; set; } = true;
    public long? Racing { get; set; }
    public int Refreshes { get; private set; }
    public List<long> Raced { get; } = new();

    public void Refresh() => Refreshes++;
    public void Race(long runId) => Raced.Add(runId);

    public ScriptedBoard On(GameFixture f)
    {
        f.Host.Services.FrontEnd.Set<IOnlineBoard>(this);
        return this;
    }
}
