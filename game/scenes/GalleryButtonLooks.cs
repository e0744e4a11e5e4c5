using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The animator controller of the gallery's buttons. Its five states each hold one look, a colour for the
/// button's "Face" image and its "Label" text; the button's bools pick the state, the first that holds of
/// hidden, pressed, toggled, disabled and normal, so a toggled member a group has disabled still shows toggled.
/// </summary>
public static class GalleryButtonLooks
{
    public const string FacePath = "Face";
    public const string LabelPath = "Label";

    private const float BlendSeconds = 0.08f;

    public static AnimatorController Controller()
    {
        var controller = AnimatorHelpers.ButtonBools("gallery-button");
        var layer = controller.BaseLayer;
        var normal = layer.AddState("Normal", Look("button-normal", GalleryPalette.ButtonNormal, GalleryPalette.TextPrimary));
        var hidden = layer.AddState("Hidden", Look("button-hidden", GalleryPalette.WithAlpha(GalleryPalette.ButtonNormal, 0f), GalleryPalette.WithAlpha(GalleryPalette.TextPrimary, 0f)));
        var pressed = layer.AddState("Pressed", Look("button-pressed", GalleryPalette.ButtonPressed, GalleryPalette.TextPrimary));
        var toggled = layer.AddState("Toggled", Look("button-toggled", GalleryPalette.ButtonToggled, GalleryPalette.TextDark));
        var disabled = layer.AddState("Disabled", Look("button-disabled", GalleryPalette.ButtonDisabled, GalleryPalette.LabelDisabled));

        To(layer, hidden).WhenFalse("IsVisible");
        To(layer, pressed).WhenTrue("IsVisible").WhenTrue("IsPressed");
        To(layer, toggled).WhenTrue("IsVisible").WhenFalse("IsPressed").WhenTrue("IsToggled");
        To(layer, disabled).WhenTrue("IsVisible").WhenFalse("IsPressed").WhenFalse("IsToggled").WhenTrue("IsDisabled");
        To(layer, normal).WhenTrue("IsVisible").WhenFalse("IsPressed").WhenFalse("IsToggled").WhenFalse("IsDisabled");
        return controller;
    }

    private static AnimatorTransition To(AnimatorControllerLayer layer, AnimatorState state) =>
        AnimatorHelpers.AnyStateOnce(layer, state).WithDuration(BlendSeconds);

    /// <summary>A clip that holds the face and the label at one colour each.</summary>
    private static AnimationClip Look(string name, Color face, Color label)
    {
        var clip = new AnimationClip(name);
        AnimatorHelpers.SetColor<Image>(clip, FacePath, face);
        AnimatorHelpers.SetColor<Text>(clip, LabelPath, label);
        return clip;
    }
}
