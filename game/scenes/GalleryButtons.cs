using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.GalleryWidgets;

namespace Kovarin.Scenes;

/// <summary>Builds the gallery's buttons: a hit area with a "Face" image and a "Label" text that its animator recolours.</summary>
public static class GalleryButtons
{
    public const int LabelSize = 18;

    public static KovarinButton Make(Transform parent, string name, string label, float x, float y, float width, float height,
        GallerySprites sprites, AnimatorController looks, Action<KovarinButton>? configure = null)
    {
        var rt = Place(name, parent, x, y, width, height);
        Panel(Fill(GalleryButtonLooks.FacePath, rt), sprites.Button, GalleryPalette.ButtonNormal);
        Label(Fill(GalleryButtonLooks.LabelPath, rt), label, LabelSize, GalleryPalette.TextPrimary, TextAnchor.MiddleCenter);
        // The button takes the animator when it is created, so the animator comes first.
        rt.GameObject.AddComponent<Animator>(a => a.Controller = looks);
        return rt.GameObject.AddComponent<KovarinButton>(configure);
    }
}
