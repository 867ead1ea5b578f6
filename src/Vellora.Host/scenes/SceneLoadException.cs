namespace Vellora.Host;

/// <summary>
/// A scene (or build list) that cannot start, with every fault found: one line each, naming the file,
/// the object path, the component and the field.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(IReadOnlyList<string> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public SceneLoadException(string error) : this([error]) { }

    public IReadOnlyList<string> Errors { get; }
}
