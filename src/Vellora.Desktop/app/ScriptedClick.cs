namespace Vellora.Desktop;

/// <summary>A press of a scene button at a moment of the run (seconds since start).</summary>
public readonly record struct ScriptedClick(string Path, float At);
