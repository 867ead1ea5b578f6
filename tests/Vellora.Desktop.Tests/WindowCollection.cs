namespace Vellora.Desktop.Tests;

/// <summary>Raylib has one global window: everything that opens it runs here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<Display>
{
    public const string Name = "window";
}
