namespace Engine;

/// <summary>
/// An input source driven by code: tests and tools set the pointer and keys, and the next frames see them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState _pending = new();

    public void MoveTo(Vector2 position) => _pending.MousePosition = position;

    public void Press(int button = 0) => _pending.MouseButtons[button] = true;

    public void Release(int button = 0) => _pending.MouseButtons[button] = false;

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) in the next frame.</summary>
    public void Scroll(float notches) => _pending.ScrollDelta += notches;

    public void KeyDown(KeyCode key) => _pending.KeysHeld.Add(key);

    public void KeyUp(KeyCode key) => _pending.KeysHeld.Remove(key);

    public void Type(string text) => _pending.TypedText += text;

    public void Poll(InputState state)
    {
        state.MousePosition = _pending.MousePosition;
        Array.Copy(_pending.MouseButtons, state.MouseButtons, state.MouseButtons.Length);
        state.KeysHeld.Clear();
        state.KeysHeld.UnionWith(_pending.KeysHeld);
        state.TypedText = _pending.TypedText;
        _pending.TypedText = string.Empty;
        state.ScrollDelta = _pending.ScrollDelta;
        _pending.ScrollDelta = 0f;
    }
}
