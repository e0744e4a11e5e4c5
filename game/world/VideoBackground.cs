using Engine;
using Engine.Rendering;
using Kovarin.Utils;
using Platform.AR;

namespace Kovarin;

/// <summary>
/// On the object of the SDK's camera behaviour: the first frame that behaviour runs, moves the object and its
/// descendants onto the "VideoBackground" layer, once in its life.
/// </summary>
public class VideoBackground : Behaviour
{
    public const string LayerName = "VideoBackground";

    /// <summary>Set in the scene; read by nothing.</summary>
    public Material? VideoBackgroundMaterial;

    private ArCameraBehaviour? _cameraBehaviour;
    private bool _waiting = true;

    protected override void Start() => _cameraBehaviour = GetComponent<ArCameraBehaviour>();

    protected override void Update()
    {
        if (!_waiting || !_cameraBehaviour.Alive() || !_cameraBehaviour.Enabled) return;
        Debug.Log("enabled!");
        _waiting = false;
        GameObject.SetLayer(LayerName, true);
    }
}
