namespace Vellora.Desktop;

/// <summary>What the controls of a watched run ask for.</summary>
internal enum ReplayAction { Pause, Speed1, Speed2, Speed4, Skip, Leave }
