namespace Engine;

/// <summary>What an input source reports for one frame: the pointer and the keys held down.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in pixels from the bottom-left corner, y up.</summary>
    public Vector2 MousePosition;

    /// <summary>Buttons held: 0 primary, 1 secondary, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];

    public readonly HashSet<KeyCode> KeysHeld = new();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText = string.Empty;

    public float ScrollDelta;
}
