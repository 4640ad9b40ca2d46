namespace Velthornix.Engine.Input;

/// <summary>The keys and mouse buttons the game reads.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    /// <summary>Escape: the back key.</summary>
    Escape = 27,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    KeypadEnter = 271,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    /// <summary>The left mouse button.</summary>
    Mouse0 = 323,
    /// <summary>The right mouse button.</summary>
    Mouse1,
    /// <summary>The middle mouse button.</summary>
    Mouse2,
}
