namespace Vellora.Game;

/// <summary>What the game asked the advertising service, as the recording stores it.</summary>
internal enum AdQuestion : byte { Ready = 0, Content = 1, Show = 2 }
