namespace Vellora.Desktop.Tests;

/// <summary>The game's statics are process-wide: these tests run on their own, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealGameCollection
{
    public const string Name = "real game";
}
