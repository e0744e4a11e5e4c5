using Engine;

namespace Platform.AR;

/// <summary>Faults the simulated SDK can be told to show, from tests and the interactive keys.</summary>
public sealed class ArFaults
{
    /// <summary>The next this many detections report a wrong pose (see <see cref="WrongPoseOffset"/>).</summary>
    public int WrongPoseDetections { get; set; }

    /// <summary>The error of a wrong detection, in the target's frame: by default the track seen turned half round, as its symmetry allows.</summary>
    public PhonePose WrongPoseOffset { get; set; } = new(Vector3.Zero, Quaternion.AngleAxis(180f, Vector3.Up));

    /// <summary>When positive, a held pose flaps between tracked and limited every this many seconds.</summary>
    public double FlapSeconds { get; set; }

    /// <summary>The tracker manager hands out no object tracker.</summary>
    public bool NoTracker { get; set; }
}
