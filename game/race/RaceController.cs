using Engine;

namespace Kovarin;

/// <summary>The race on this phone.</summary>
public partial class RaceController : Behaviour
{
    /// <summary>The race runs: not before the countdown's end, not while paused, not after the end.</summary>
    public bool IsRacing { get; internal set; }
}
