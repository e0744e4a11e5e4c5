using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Hosting;

/// <summary>
/// Wall time of every frame of a windowed run, for development: keeps the slowest few (with their frame number and
/// phase) and how many went over two frame budgets, overall and per phase, and reports them in one log line at the
/// end. A frame's phase is what <see cref="Phase"/> names (the scene when it is not set); nothing is allocated per
/// frame once each phase has been seen.
/// </summary>
public sealed class FrameProbe
{
    public const int Kept = 10;

    private readonly (double Ms, long Frame, string Scene)[] _slowest = new (double, long, string)[Kept];
    private readonly List<PhaseTotals> _phases = [];
    private readonly double _budgetMs;
    private long _lastTicks = -1;
    private int _count;
    private long _frames;
    private long _overTwoBudgets;
    private double _totalMs;

    /// <param name="fps">Frames a second the window aims at; 0 (unpaced) measures against 60.</param>
    public FrameProbe(int fps) => _budgetMs = 1000.0 / (fps > 0 ? fps : 60);

    /// <summary>Names the phase of the frame that just ended (for example the screen shown); called once a frame.</summary>
    public Func<string>? Phase { get; set; }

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
        string phase = Phase?.Invoke() ?? SceneManager.ActiveScene.Name;
        _frames++;
        _totalMs += ms;
        bool over = ms > 2 * _budgetMs;
        if (over) _overTwoBudgets++;
        PhaseOf(phase).Add(ms, frame, over);
        if (_count < Kept)
        {
            _slowest[_count++] = (ms, frame, phase);
            return;
        }
        int least = 0;
        for (int i = 1; i < _count; i++)
        {
            if (_slowest[i].Ms < _slowest[least].Ms) least = i;
        }
        if (ms > _slowest[least].Ms) _slowest[least] = (ms, frame, phase);
    }

    /// <summary>The frames of one phase so far: how many, their time, how many went over two budgets, the slowest.</summary>
    public (long Frames, double MeanMs, long OverTwoBudgets, double MaxMs, long MaxFrame) Totals(string phase)
    {
        foreach (PhaseTotals totals in _phases)
        {
            if (totals.Name == phase) return (totals.Frames, totals.Frames == 0 ? 0 : totals.TotalMs / totals.Frames, totals.Over, totals.MaxMs, totals.MaxFrame);
        }
        return default;
    }

    private PhaseTotals PhaseOf(string phase)
    {
        // Phases change rarely: the last one is nearly always the one asked for.
        if (_phases.Count > 0 && ReferenceEquals(_phases[^1].Name, phase)) return _phases[^1];
        foreach (PhaseTotals known in _phases)
        {
            if (known.Name == phase) return known;
        }
        var added = new PhaseTotals(phase);
        _phases.Add(added);
        return added;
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
        if (_phases.Count > 1 || Phase is not null)
        {
            text.Append("; by phase:");
            for (int i = 0; i < _phases.Count; i++)
            {
                PhaseTotals p = _phases[i];
                text.Append(c, $"{(i == 0 ? " " : ", ")}{p.Name} {p.Frames} frames, mean {p.TotalMs / p.Frames:F2} ms, {p.Over} over {2 * _budgetMs:F1} ms, slowest {p.MaxMs:F2} ms (frame {p.MaxFrame})");
            }
        }
        return text.ToString();
    }

    private sealed class PhaseTotals(string name)
    {
        public string Name { get; } = name;

        public long Frames;
        public double TotalMs;
        public long Over;
        public double MaxMs;
        public long MaxFrame;

        public void Add(double ms, long frame, bool over)
        {
            Frames++;
            TotalMs += ms;
            if (over) Over++;
            if (ms <= MaxMs) return;
            MaxMs = ms;
            MaxFrame = frame;
        }
    }
}
