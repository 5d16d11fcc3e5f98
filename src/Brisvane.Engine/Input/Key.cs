namespace Brisvane.Engine.Input;

/// <summary>Keys the game reads. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, LeftAlt, LeftControl,
    F1, F2, F3, F11,
    Digit1, Digit2, Digit3, Digit4, Digit5,
    Count,
}
