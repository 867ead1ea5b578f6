namespace Vellora.Game.Tests;

/// <summary>The kept runs as a front end would offer them: a library, the runs asked to be watched, a ghost path.</summary>
internal sealed class TestShelf(RunLibrary? library = null, GhostPath? ghost = null) : IRunShelf
{
    public List<string> Watched { get; } = new();

    public IReadOnlyList<RunEntry> List() => library?.List() ?? [];
    public void Watch(string path) => Watched.Add(path);
    public GhostPath? Ghost() => ghost;

    public TestShelf On(GameFixture g)
    {
        g.Driver.Host.Services.FrontEnd.Set<IRunShelf>(this);
        return this;
    }
}
