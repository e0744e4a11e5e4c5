using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>Builds the objects of the main scene, one builder method per object.</summary>
public static class MainScene
{
    public static readonly ScreenColor Background = new(18, 24, 38);

    public static void Build()
    {
        MainCamera();
    }

    private static GameObject MainCamera()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<ScreenClear>(s =>
        {
            s.Color = Background;
            s.Title = "Velquar";
            s.TitleSize = 72f;
        });
        return go;
    }
}
