using Engine;

namespace Velquar.Tests.World;

/// <summary>
/// Runs each step at its frame, after that frame's updates and routines, counted from its first one; and each
/// timed step once, in the first such frame at least its seconds after the frame step named by its mark ran
/// (game time, so a slow machine's longer frames do not move what is photographed).
/// </summary>
internal sealed class PhotoScript : Behaviour
{
    private readonly Dictionary<int, float> _ranAt = new();
    private readonly HashSet<int> _timedDone = new();
    private int _frame;

    public List<(int Frame, Action Step)> Steps { get; } = [];

    public List<(int AfterFrame, float Seconds, Action Step)> TimedSteps { get; } = [];

    protected override void LateUpdate()
    {
        _frame++;
        foreach (var (frame, step) in Steps)
        {
            if (frame != _frame) continue;
            step();
            _ranAt[frame] = Time.TimeSinceStart;
        }
        for (int i = 0; i < TimedSteps.Count; i++)
        {
            var (after, seconds, step) = TimedSteps[i];
            if (_timedDone.Contains(i) || !_ranAt.TryGetValue(after, out float at) || Time.TimeSinceStart - at < seconds) continue;
            _timedDone.Add(i);
            step();
        }
    }
}
