using Engine;
using Kovarin.Curves;

namespace Kovarin;

/// <summary>One electric fence: a chain of ribbon segments laid each frame along a wavy line between two points.</summary>
public partial class ElectricFence : Behaviour
{
    public NoisyLine Line = new();

    public Transform? StartPoint;
    public Transform? EndPoint;

    /// <summary>One segment; carries a <see cref="BendyCurveFollower"/>.</summary>
    public Prefab? FenceTemplate;

    public int Resolution = 4;

    /// <summary>The noise's phase speed per second.</summary>
    public float WiggleSpeed;

    private List<BendyCurveFollower?> _segments = [];

    public IReadOnlyList<BendyCurveFollower?> Segments => _segments;

    /// <summary>Builds the segments afresh, <see cref="Resolution"/> of them.</summary>
    public void RefreshSegments()
    {
        foreach (BendyCurveFollower? segment in _segments)
        {
            if (segment.Alive()) DestroyImmediate(segment.GameObject);
        }
        _segments = new List<BendyCurveFollower?>(Math.Max(0, Resolution));
        for (int i = 0; i < Resolution; i++)
        {
            _segments.Add(FenceTemplate?.Instantiate(Transform).GetComponent<BendyCurveFollower>());
        }
    }

    public void Init()
    {
        RefreshSegments();
        WiggleSpeed = EngineRandom.Cosmetic.Range(9f, 12f);
    }

    protected override void Update() => PlaceSegments();

    /// <summary>Lays the segments one after the other along the line, each joined to the next.</summary>
    public void PlaceSegments()
    {
        int n = _segments.Count;
        if (StartPoint.Alive()) Line.Start = StartPoint.Position;
        if (EndPoint.Alive()) Line.End = EndPoint.Position;
        Line.Offset += WiggleSpeed * Time.DeltaTime;
        for (int j = 0; j < n; j++)
        {
            if (_segments[j] is not { } segment || !segment.Alive()) continue;
            segment.Spacing = 1f / n / 6f;
            segment.SetPosOnCurve((float)j / n, Line);
        }
        for (int j = n - 2; j >= 0; j--)
        {
            if (_segments[j] is { } segment && segment.Alive() && _segments[j + 1] is { } next && next.Alive()) segment.AlignToNeighbor(next);
        }
    }
}
