using Engine;

namespace Platform.AR;

/// <summary>
/// A script for the simulated camera: phone poses at given times (the pose between two keys is interpolated,
/// the last one held) and forced statuses from given times (null gives the decision back to the camera).
/// Times are seconds of the SDK's clock.
/// </summary>
public sealed class ArTimeline
{
    private readonly List<(double Time, PhonePose Pose)> _poses = [];
    private readonly List<(double Time, TargetStatus? Status)> _statuses = [];

    public ArTimeline At(double time, PhonePose pose)
    {
        Insert(_poses, (Time: time, Pose: pose), static k => k.Time);
        return this;
    }

    public ArTimeline Force(double time, TargetStatus? status)
    {
        Insert(_statuses, (Time: time, Status: status), static k => k.Time);
        return this;
    }

    /// <summary>The pose at <paramref name="time"/>; null before the first key or when there are none.</summary>
    public PhonePose? PoseAt(double time)
    {
        if (_poses.Count == 0 || time < _poses[0].Time) return null;
        for (int i = _poses.Count - 1; i >= 0; i--)
        {
            if (time < _poses[i].Time) continue;
            if (i == _poses.Count - 1) return _poses[i].Pose;
            var (t0, a) = _poses[i];
            var (t1, b) = _poses[i + 1];
            return t1 > t0 ? PhonePose.Lerp(a, b, (float)((time - t0) / (t1 - t0))) : b;
        }
        return null;
    }

    /// <summary>Whether a status key has been reached by <paramref name="time"/>, and which status it forces.</summary>
    public bool TryStatusAt(double time, out TargetStatus? status)
    {
        status = null;
        bool found = false;
        foreach (var (t, s) in _statuses)
        {
            if (t > time) break;
            status = s;
            found = true;
        }
        return found;
    }

    /// <summary>Moves the SDK's phone and forced status to where the script has them now.</summary>
    public void Apply(ArSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        double now = sdk.Clock.Now;
        if (PoseAt(now) is { } pose) sdk.PhonePose = pose;
        if (TryStatusAt(now, out var status)) sdk.ForcedStatus = status;
    }

    private static void Insert<T>(List<T> keys, T key, Func<T, double> time)
    {
        int at = keys.FindLastIndex(k => time(k) <= time(key)) + 1;
        keys.Insert(at, key);
    }
}
