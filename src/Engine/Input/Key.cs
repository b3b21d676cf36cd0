namespace Curbside.Engine.Input;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown,
    Delete, Minus, Equals,
}

/// <summary>Figures about the keys.</summary>
public static class KeyCodes
{
    /// <summary>One more than the highest key: the length of a table indexed by <see cref="Key"/>.</summary>
    public const int Count = (int)Key.Equals + 1;
}
