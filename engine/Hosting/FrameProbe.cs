using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>
/// Wall time of every frame of a windowed run, for development: keeps the slowest few (with their frame number and
/// scene) and how many went over two frame budgets, and reports them in one log line at the end. Nothing is
/// allocated per frame.
/// </summary>
public sealed class FrameProbe
{
    public const int Kept = 10;

    private readonly (double Ms, long Frame, string Scene)[] _slowest = new (double, long, string)[Kept];
    private readonly double _budgetMs;
    private long _lastTicks = -1;
    private int _count;
    private long _frames;
    private long _overTwoBudgets;
    private double _totalMs;

    /// <param name="fps">Frames a second the window aims at; 0 (unpaced) measures against 60.</param>
    public FrameProbe(int fps) => _budgetMs = 1000.0 / (fps > 0 ? fps : 60);

    public long Frames => _frames;

    public long OverTwoBudgets => _overTwoBudgets;

    /// <summary>Call at the start of every frame; the time since the call before is that frame's.</summary>
    public void Tick(long frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastTicks >= 0) Record(Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds, frame - 1);
        _lastTicks = now;
    }

    /// <summary>Adds one frame's time (the frame that just ended).</summary>
    public void Record(double ms, long frame)
    {
        _frames++;
        _totalMs += ms;
        if (ms > 2 * _budgetMs) _overTwoBudgets++;
        if (_count < Kept)
        {
            _slowest[_count++] = (ms, frame, SceneManager.ActiveScene.Name);
            return;
        }
        int least = 0;
        for (int i = 1; i < _count; i++)
        {
            if (_slowest[i].Ms < _slowest[least].Ms) least = i;
        }
        if (ms > _slowest[least].Ms) _slowest[least] = (ms, frame, SceneManager.ActiveScene.Name);
    }

    /// <summary>"Frame probe: 600 frames, mean 16.70 ms, 0 over 33.3 ms; slowest: 41.20 ms (frame 3, Race), ..."</summary>
    public string Report()
    {
        var slowest = _slowest.AsSpan(0, _count).ToArray();
        Array.Sort(slowest, (a, b) => b.Ms.CompareTo(a.Ms));
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"Frame probe: {_frames} frames, mean {(_frames == 0 ? 0 : _totalMs / _frames):F2} ms, {_overTwoBudgets} over {2 * _budgetMs:F1} ms; slowest:");
        for (int i = 0; i < slowest.Length; i++)
        {
            text.Append(c, $"{(i == 0 ? " " : ", ")}{slowest[i].Ms:F2} ms (frame {slowest[i].Frame}, {slowest[i].Scene})");
        }
        return text.ToString();
    }
}
