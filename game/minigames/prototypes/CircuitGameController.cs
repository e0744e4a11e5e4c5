using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// The AR wiring prototype: looking at a part takes it as the wire's anchor, and the wire then runs from it to where the
/// view's centre meets the board, until the view rests on some other part.
/// </summary>
public class CircuitGameController : Behaviour
{
    public const string SelectorScene = "MinigameSelector";
    public const float LineWidth = 0.01f;

    public Camera? ARCamera;

    /// <summary>The board the parts stand on; looking at it takes no anchor.</summary>
    public Transform? Ground;

    public LineRenderer? line;

    private GameObject? _anchorObject;
    private bool _startMatch;

    public GameObject? Anchor => _anchorObject;

    public bool IsDrawing => _startMatch;

    protected override void Start()
    {
        line = GameObject.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = LineWidth;
            l.EndWidth = LineWidth;
        });
        line.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (_startMatch) DrawLine();
        else CheckTargetPos();
    }

    public void CheckTargetPos()
    {
        if (!CentreHit(out var hit) || hit.Transform == Ground) return;
        _anchorObject = hit.Transform.GameObject;
        _startMatch = true;
    }

    public void DrawLine()
    {
        if (line is null || _anchorObject is null) return;
        line.Enabled = true;
        if (!CentreHit(out var hit)) return;
        line.PositionCount = 2;
        line.SetPosition(0, _anchorObject.Transform.Position);
        line.SetPosition(1, hit.Point);
        if (hit.Transform != Ground && hit.Transform.GameObject.Name != _anchorObject.Name) _startMatch = false;
    }

    public void OnBackPressed() => SceneManager.LoadScene(SelectorScene);

    /// <summary>The first collider on the ray from the AR camera through the screen's centre pixel.</summary>
    private bool CentreHit(out RaycastHit hit)
    {
        hit = default;
        if (ARCamera is null) return false;
        var centre = new Vector3(ARCamera.PixelWidth / 2, ARCamera.PixelHeight / 2, ARCamera.NearClipPlane);
        var near = ARCamera.ScreenToWorldPoint(centre);
        var far = ARCamera.ScreenToWorldPoint(centre with { z = ARCamera.FarClipPlane });
        return Physics.Raycast(near, far - near, out hit);
    }
}
