using Engine;

namespace Kovarin;

/// <summary>
/// Development input for --click: the pointer rests on one window pixel, and the primary button goes down there in
/// one frame and up <see cref="HoldFrames"/> frames later, through the engine's input layer like a real mouse.
/// </summary>
internal sealed class ScriptedClick : IInputSource
{
    public const int HoldFrames = 4;

    private readonly ScriptedInput _input = new();
    private readonly int _x;
    private readonly int _y;
    private readonly int _pressFrame;
    private int _frame;

    /// <param name="x">Pixels from the window's left edge.</param>
    /// <param name="y">Pixels from the window's top edge, as a user counts them.</param>
    /// <param name="pressFrame">The frame (from 1) whose input has the button down first.</param>
    public ScriptedClick(int x, int y, int pressFrame)
    {
        _x = x;
        _y = y;
        _pressFrame = pressFrame;
    }

    /// <summary>The pixel in the engine's screen space: from the bottom-left corner, y up, as the window's mouse reports it.</summary>
    public static Vector2 ToEnginePosition(int x, int y, int screenHeight) => new(x, screenHeight - y);

    public void Poll(InputState state)
    {
        _frame++;
        // The screen size is known only once the window is open, so it is read at every poll.
        _input.MoveTo(ToEnginePosition(_x, _y, Screen.Height));
        if (_frame == _pressFrame) _input.Press();
        else if (_frame == _pressFrame + HoldFrames) _input.Release();
        _input.Poll(state);
    }
}
