using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>The race screen's buttons, built on the shared scene builders.</summary>
internal static class RaceUi
{
    public const string FacePath = "Face";
    public const string LabelPath = "Label";

    /// <summary>
    /// A button's hit area with a rounded "Face", a "Label" showing the localised text of <paramref name="key"/>, and
    /// the canvas group its animator fades; the animator goes on first, so that the button takes it when it is created.
    /// </summary>
    public static KovarinButton Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, RaceScreenLooks looks,
        AnimatorController controller, string key)
    {
        var rt = Place(name, parent, anchor, offset, size);
        Picture(Stretch(FacePath, rt), looks.Box, RaceScreenLooks.Accent, sliced: true);
        Localized(Stretch(LabelPath, rt), key, 44, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        rt.GameObject.AddComponent<Animator>(a => a.Controller = controller);
        var button = rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
        rt.GameObject.AddComponent<CanvasGroup>();
        return button;
    }
}
