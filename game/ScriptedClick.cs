using Engine;

namespace Kovarin;

/// <summary>
/// Development input for --click: for each click the pointer moves to its window pixel, and the primary button goes
/// down there in the click's frame and up <see cref="HoldFrames"/> frames later, through the engine's input layer like
/// a real mouse. Between clicks the pointer rests where the last one was.
/// </summary>
internal sealed class ScriptedClick : IInputSource
{
    public const int HoldFrames = 4;

    private readonly ScriptedInput _input = new();
    private readonly (int X, int Y, int Frame)[] _clicks;
    private int _next;
    private int _frame;

    /// <param name="clicks">
    /// Pixels from the window's left and top edges, as a user counts them, and the frame (from 1) whose input has the
    /// button down first; in frame order, each starting after the one before has been released.
    /// </param>
    public ScriptedClick(IEnumerable<(int X, int Y, int Frame)> clicks)
    {
        _clicks = clicks.OrderBy(c => c.Frame).ToArray();
        if (_clicks.Length == 0) throw new ArgumentException("No clicks to make.", nameof(clicks));
        for (int i = 1; i < _clicks.Length; i++)
        {
            if (_clicks[i].Frame <= _clicks[i - 1].Frame + HoldFrames)
            {
                throw new ArgumentException($"The click in frame {_clicks[i].Frame} comes before the one in frame {_clicks[i - 1].Frame} is released.", nameof(clicks));
            }
        }
    }

    /// <summary>The pixel in the engine's screen space: from the bottom-left corner, y up, as the window's mouse reports it.</summary>
    public static Vector2 ToEnginePosition(int x, int y, int screenHeight) => new(x, screenHeight - y);

    public void Poll(InputState state)
    {
        _frame++;
        var click = _clicks[_next];
        // The screen size is known only once the window is open, so it is read at every poll.
        _input.MoveTo(ToEnginePosition(click.X, click.Y, Screen.Height));
        if (_frame == click.Frame) _input.Press();
        else if (_frame == click.Frame + HoldFrames)
        {
            _input.Release();
            if (_next + 1 < _clicks.Length) _next++;
        }
        _input.Poll(state);
    }
}
