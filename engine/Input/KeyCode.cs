namespace Engine;

/// <summary>The keys the game reads. Escape doubles as the phone's back key.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    Space,
    Backspace,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    LeftShift,
    LeftControl,
    F1,
    F2,
    F3,
    F4,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}
