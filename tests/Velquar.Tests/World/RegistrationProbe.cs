using Engine;
using Engine.Rendering;
using Platform.AR;

namespace Velquar.Tests.World;

/// <summary>
/// On the AR camera: puts the phone at each pose in turn and, once the track is tracked from it, projects the
/// world points through the AR camera and reads the camera image around each projected pixel.
/// </summary>
internal sealed class RegistrationProbe : Behaviour, IRenderHooks
{
    /// <summary>Pixels either way searched around a projected point.</summary>
    public const int Reach = 3;

    /// <summary>Seconds the phone takes from one pose to the next: slow enough to keep the track tracked.</summary>
    public const float MoveSeconds = 1.5f;

    private int _pose = -1;
    private int _trackedFrames;
    private PhonePose _from;
    private float _moved = 1f;
    private TargetStatus _lastStatus;
    private readonly List<string> _changes = [];

    public ArSdk? Sdk;
    public PhoneCamera? Phone;
    public Camera? ArCamera;
    public PhonePose[] Poses = [];
    public Vector3[] WorldPoints = [];

    /// <summary>Points beside the track, where the same reading must find no track.</summary>
    public Vector3[] ControlPoints = [];

    public Func<Color, bool> IsTrack = static _ => false;

    /// <summary>Per pose: of the world points in the picture, how many have a pixel of the track within <see cref="Reach"/>; the same for the control points.</summary>
    public List<(int Inside, int OnTrack, int ControlInside, int ControlOnTrack)> Results { get; } = [];

    public bool Done => _pose >= Poses.Length;

    /// <summary>Where the probe stands, for a failure's message.</summary>
    public string State => $"pose {_pose}, moved {_moved}, status {Sdk?.Status}, tracked for {_trackedFrames} frames, sees {Sdk?.LastSighting}; changes {string.Join(", ", _changes)}";

    protected override void Update()
    {
        if (Sdk is null || Done) return;
        if (_pose < 0)
        {
            // The first pose is the guide view, where the first detection passes the pose test.
            _pose = 0;
            Sdk.PhonePose = Poses[0];
        }
        if (_moved < 1f)
        {
            // A long frame (reading the pixels back stalls one) must not become a jump: the tracker would see a blur.
            _moved = MathF.Min(1f, _moved + MathF.Min(Time.UnscaledDeltaTime, 1f / 60f) / MoveSeconds);
            Sdk.PhonePose = PhonePose.Lerp(_from, Poses[_pose], _moved);
        }
        if (Sdk.Status != _lastStatus)
        {
            _lastStatus = Sdk.Status;
            _changes.Add($"{_pose}/{_moved:0.00}:{_lastStatus}");
        }
        _trackedFrames = _moved >= 1f && Sdk.Status == TargetStatus.Tracked ? _trackedFrames + 1 : 0;
    }

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        if (Done || _pose < 0 || _trackedFrames < 3 || Phone?.Image is not { } image || ArCamera is null) return;
        RenderTexture.PushActive(image);
        var (inside, onTrack) = Read(WorldPoints, image);
        var (controlInside, controlOnTrack) = Read(ControlPoints, image);
        RenderTexture.PopActive();
        Results.Add((inside, onTrack, controlInside, controlOnTrack));
        Next();
    }

    private (int Inside, int OnTrack) Read(Vector3[] points, RenderTexture image)
    {
        int inside = 0, onTrack = 0;
        foreach (Vector3 point in points)
        {
            Vector3 screen = ArCamera!.WorldToScreenPoint(point);
            int x = (int)MathF.Round(screen.x), y = (int)MathF.Round(screen.y);
            if (screen.z <= 0 || x < Reach || y < Reach || x >= image.Width - Reach || y >= image.Height - Reach) continue;
            inside++;
            bool found = false;
            for (int dy = -Reach; dy <= Reach && !found; dy++)
                for (int dx = -Reach; dx <= Reach && !found; dx++)
                    found = IsTrack(Graphics.ReadPixel(x + dx, y + dy));
            if (found) onTrack++;
        }
        return (inside, onTrack);
    }

    private void Next()
    {
        _pose++;
        _trackedFrames = 0;
        if (Sdk is null || _pose >= Poses.Length) return;
        _from = Sdk.PhonePose;
        _moved = 0f;
    }
}
