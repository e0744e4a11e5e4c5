using Engine;

namespace Velquar.Tests.World;

/// <summary>Runs each step at its frame, after that frame's updates and routines, counted from its first one.</summary>
internal sealed class PhotoScript : Behaviour
{
    private int _frame;

    public List<(int Frame, Action Step)> Steps { get; } = [];

    protected override void LateUpdate()
    {
        _frame++;
        foreach (var (frame, step) in Steps)
        {
            if (frame == _frame) step();
        }
    }
}
