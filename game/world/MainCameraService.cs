using Engine;
using Engine.Rendering;

namespace Kovarin.Service.MainCameraService;

/// <summary>Publishes the AR camera (the one whose pose the tracker drives) to everything that needs it.</summary>
public class MainCameraService : Service<MainCameraService>
{
    /// <summary>Set in the scene; code never writes it.</summary>
    public Camera? _camera;

    public Camera? Camera => _camera;

    protected override void InitService()
    {
    }
}
