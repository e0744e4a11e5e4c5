using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>The game's screens lay out on the phone's portrait reference canvas, scaled to the window.</summary>
internal static class SceneCanvas
{
    public static CanvasScaler AddReferenceScaler(GameObject go) =>
        go.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(Config.ReferenceWidth, Config.ReferenceHeight);
            s.MatchWidthOrHeight = 0.5f;
        });
}
