namespace Vellora.Desktop;

/// <summary>What a player can bind a key or a pad button to.</summary>
public enum ControlAction { Left, Right, Confirm, Back, Fullscreen, Mute, VolumeDown, VolumeUp }
