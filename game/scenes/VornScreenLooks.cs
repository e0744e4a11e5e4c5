using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The colours, sprites and animations of the connection screen. The sprites are white shapes drawn in code and
/// tinted by each image's colour; edges are anti-aliased through the alpha channel.
/// </summary>
public sealed class VornScreenLooks
{
    public const string FacePath = "Face";
    public const string LabelPath = "Label";
    public const string PulsePath = "Pulse";

    /// <summary>One pulse of the beacon: the ring grows from the core and fades out.</summary>
    public const float PulseSeconds = 1.6f;
    public const float PulseStartSize = 180f;
    public const float PulseEndSize = 460f;

    public static readonly ScreenColor Background = new(18, 24, 38);
    public static readonly Color Accent = new Color32(0, 191, 243, 255);
    public static readonly Color AccentPressed = new Color32(0, 130, 170, 255);
    public static readonly Color TextPrimary = new Color32(236, 240, 247, 255);
    public static readonly Color TextSecondary = new Color32(150, 162, 184, 255);
    public static readonly Color CoreRing = new Color32(0, 191, 243, 110);

    private const int ShapeSize = 256;
    private const int ButtonRadius = 28;

    // Painted once per process and shared: the update screen and the permission prompt both use them.
    private static readonly Lazy<(Sprite Disc, Sprite Ring, Sprite Button)> Painted = new(() =>
    (
        Sprite.FromTexture("vorn-disc", SpritePainter.Paint("vorn-disc", ShapeSize, (x, y, size) =>
            SpritePainter.Coverage(SpritePainter.CircleDistance(x, y, size)))),
        Sprite.FromTexture("vorn-ring", SpritePainter.Paint("vorn-ring", ShapeSize, (x, y, size) =>
            SpritePainter.Coverage(MathF.Abs(SpritePainter.CircleDistance(x, y, size) + 5f) - 5f))),
        SpritePainter.RoundedBox("vorn-button", ButtonRadius)
    ));

    public VornScreenLooks()
    {
        (Disc, Ring, Button) = Painted.Value;
    }

    /// <summary>Paints the sprites on a worker, so that the first screen to need them finds them painted.</summary>
    public static void PaintAhead() => Task.Run(() => Painted.Value);

    public Sprite Disc { get; }

    /// <summary>A ring 10 px wide at the texture's size of 256 px.</summary>
    public Sprite Ring { get; }

    /// <summary>A rounded rectangle, 9-sliced at its corners.</summary>
    public Sprite Button { get; }

    /// <summary>The beacon's only state: the "Pulse" ring grows and fades, over and over.</summary>
    public static AnimatorController BeaconController()
    {
        var pulse = new AnimationClip("vorn-beacon-pulse", PulseSeconds, loop: true)
            .SetCurve<RectTransform>(PulsePath, "SizeDelta.x", AnimationCurve.EaseInOut(0f, PulseStartSize, PulseSeconds, PulseEndSize))
            .SetCurve<RectTransform>(PulsePath, "SizeDelta.y", AnimationCurve.EaseInOut(0f, PulseStartSize, PulseSeconds, PulseEndSize))
            .SetCurve<Image>(PulsePath, "Color.a", AnimationCurve.Linear(0f, 0.9f, PulseSeconds, 0f));
        var controller = new AnimatorController("vorn-beacon");
        controller.BaseLayer.AddState("Pulse", pulse);
        return controller;
    }

    /// <summary>
    /// The retry button's looks, picked by the button's bools: pressed darkens the "Face"; hidden fades face and
    /// "Label" out. The button's other bools are declared so that it can set them.
    /// </summary>
    public static AnimatorController ButtonController()
    {
        var controller = AnimatorHelpers.ButtonBools("vorn-button");
        var layer = controller.BaseLayer;
        var normal = layer.AddState("Normal", Look("vorn-button-normal", Accent, TextPrimary));
        var pressed = layer.AddState("Pressed", Look("vorn-button-pressed", AccentPressed, TextPrimary));
        var hidden = layer.AddState("Hidden", Look("vorn-button-hidden", AnimatorHelpers.Transparent(Accent), AnimatorHelpers.Transparent(TextPrimary)));
        To(layer, hidden).WhenFalse("IsVisible");
        To(layer, pressed).WhenTrue("IsVisible").WhenTrue("IsPressed");
        To(layer, normal).WhenTrue("IsVisible").WhenFalse("IsPressed");
        return controller;
    }

    private static AnimatorTransition To(AnimatorControllerLayer layer, AnimatorState state) =>
        AnimatorHelpers.AnyStateOnce(layer, state).WithDuration(0.08f);

    private static AnimationClip Look(string name, Color face, Color label)
    {
        var clip = new AnimationClip(name);
        AnimatorHelpers.SetColor<Image>(clip, FacePath, face);
        AnimatorHelpers.SetColor<Text>(clip, LabelPath, label);
        return clip;
    }
}
