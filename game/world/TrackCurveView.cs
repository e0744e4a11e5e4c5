using Engine;
using Kovarin.Curves;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>A Bezier path through the marker objects under <see cref="BezierPointContainer"/>, along which streaks run.</summary>
public class TrackCurveView : Behaviour
{
    public const int Samples = 300;

    /// <summary>No reader and no writer.</summary>
    public float Velocity { get; set; }

    public Bezier? Curve;

    /// <summary>Parent of the path's markers, taken as (point, tangent handle) pairs.</summary>
    public Transform? BezierPointContainer;

    /// <summary>Streak speed in metres a second: a run lasts the path's length over this.</summary>
    public float Speed = 1f;

    /// <summary>Maps a run's progress to the position along the path.</summary>
    public AnimationCurve EasingCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private BezierFollower? _follower;
    private Transform[] _controlPoints = [];

    protected override void Start()
    {
        _follower = new BezierFollower();
        _controlPoints = BezierPointContainer.Alive() ? BezierPointContainer.GameObject.GetChildren() : [];
        Curve = new Bezier(Samples, _controlPoints);
        _follower.StartMoving(Curve);
    }
}
