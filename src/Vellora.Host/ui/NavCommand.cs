namespace Vellora.Host.UI;

/// <summary>What a keyboard or a gamepad asks of the UI, whichever key or button it came from.</summary>
public enum NavCommand { Up, Down, Left, Right, Next, Previous, Press, Back }
