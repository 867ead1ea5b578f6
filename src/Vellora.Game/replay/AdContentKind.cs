namespace Vellora.Game;

/// <summary>What a placement held when the game asked for its content.</summary>
internal enum AdContentKind : byte { None = 0, Video = 1, Other = 2 }
