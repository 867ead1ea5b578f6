namespace Vellora.Desktop;

/// <summary>What a key or pad button asks of the screens: a focus command, the Esc rule, or the pad's pause.</summary>
internal enum NavAction { Up, Down, Left, Right, Next, Previous, Press, Back, Escape, Pause }
