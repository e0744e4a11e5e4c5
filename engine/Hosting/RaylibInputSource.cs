/*
 * Turns Raylib's polled device state into the engine's InputState. Each Poll overwrites the
 * pointer, buttons, held keys, typed text and wheel movement in the state it is given, reading
 * keys through KeyMap and text through ReadTyped. Only the typing buffer is kept between polls,
 * and it is emptied before each use. The window must be open and Screen sized first, since the
 * pointer is flipped against Screen.Height.
 */
using System.Text;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the pointer from the bottom-left corner with y up,
/// the three buttons, the held keys the game reads, the characters typed since the last frame and the wheel.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Poll asks Raylib only about the keys listed here, so a key without a pair never shows up in
    /// KeysHeld.
    /// </summary>
    internal static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap =
    [
        (KeyCode.Escape, KeyboardKey.Escape),
        (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up),
        (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.LeftShift, KeyboardKey.LeftShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl),
        (KeyCode.F1, KeyboardKey.F1),
        (KeyCode.F2, KeyboardKey.F2),
        (KeyCode.F3, KeyboardKey.F3),
        (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
    ];

    /// <summary>
    /// The order sets the slot in InputState.MouseButtons: 0 is left, 1 right, 2 middle.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly StringBuilder _typed = new();

    public void Poll(InputState state)
    {
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y down from the top: at height 720, a mouse y of 700 becomes 20.
        state.MousePosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        for (int i = 0; i < Buttons.Length && i < state.MouseButtons.Length; i++) state.MouseButtons[i] = Raylib.IsMouseButtonDown(Buttons[i]);

        // Emptied first because the loop only adds; otherwise a released key would stay held.
        state.KeysHeld.Clear();
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylibKey)) state.KeysHeld.Add(key);
        }

        state.TypedText = ReadTyped();
        state.ScrollDelta = Raylib.GetMouseWheelMove();
    }

    /// <summary>Every character queued since the last poll; the empty string (no allocation) when there is none.</summary>
    private string ReadTyped()
    {
        _typed.Clear();
        Span<char> pair = stackalloc char[2];
        // Raylib hands out one queued character per call and 0 once the queue is empty, which ends
        // the loop.
        for (int codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            // Values that are not valid Unicode scalars, such as lone surrogates, are skipped
            // without ending the read.
            if (!Rune.TryCreate(codepoint, out var rune)) continue;
            // Gives 1 char up to U+FFFF and 2 above it, so U+1F600 fills both places of the pair.
            int length = rune.EncodeToUtf16(pair);
            _typed.Append(pair[..length]);
        }
        return _typed.Length == 0 ? string.Empty : _typed.ToString();
    }
}
