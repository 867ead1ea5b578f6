namespace Vellora.Host.Input;

/// <summary>Keys the game and its developer tools read.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Q, Z, E, LeftShift, RightShift, Escape, Space, Enter, F1, F2, F3, F11, M,
}
