namespace Molvex;

/// <summary>What the free camera holds to look around: a mouse button or a key.</summary>
public enum FlycamButton { MouseLeft, MouseRight, MouseMiddle, Space, E, M, Enter }
