/*
 * Assembles a developer button from the race screens' looks: face and label first, then the
 * animator, the button component and a canvas group, and last the optional tap handler.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>Buttons of the developer screens: plain (not localised) labels, so they work before the languages load.</summary>
internal static class DevButtons
{
    public static KovarinButton Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, RaceScreenLooks looks,
        string label, Action? pressed)
    {
        var rt = Place(name, parent, anchor, offset, size);
        Picture(Stretch(RaceUi.FacePath, rt), looks.Box, RaceScreenLooks.Accent, sliced: true);
        Label(Stretch(RaceUi.LabelPath, rt), 36, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, label);
        // The button takes its animator when it is created, so this has to come before the button
        // is added. The name prefix gives "dev-start" for a button named "start".
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ButtonController("dev-" + name, RaceScreenLooks.Accent));
        var button = rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
        rt.GameObject.AddComponent<CanvasGroup>();
        if (pressed is not null) button.OnUp.AddListener(pressed);
        return button;
    }
}
