namespace Vellora.Desktop;

/// <summary>Which of the desktop's own settings a row changed.</summary>
internal enum DesktopSetting { Volume, Music, Mute, Fullscreen, FrameCap, Language, Ghost, Controls, SoundDevice, Motion, Palette, Danger, Speed, TextSize, Quality, Server }
