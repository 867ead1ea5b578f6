namespace Vellora.Host;

/// <summary>
/// Scene files reach component types through the registry and then walk their fields by reflection, which
/// a trimmer cannot follow. Release builds therefore keep the host and game assemblies whole (see the
/// desktop project), and the reflection sites say so with this reason.
/// </summary>
internal static class KeptTypes
{
    public const string Reason = "Scene types and their field types live in the host and game assemblies, which trimmed builds keep whole.";
}
