/*
 * Builds the whole gallery from one call to Build, which sets up the camera, event system and
 * canvas and then fills the cards. Card places a titled panel in the grid and returns its
 * rectangle; a section method or class then adds its widgets to it, in pixels from the card's
 * top-left corner. One GallerySprites and one button controller are made up front and passed to
 * the sections that need them. Nothing is kept in static state, so a second call would build a
 * second set of objects.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.GalleryWidgets;

namespace Kovarin.Scenes;

/// <summary>
/// A scene that shows every widget of the interface on one 1280 x 720 canvas, in six cards of a 3 x 2 grid:
/// buttons in each state, a toggle group and the slider, the carousel, the scroller, gradients and text in
/// English and Spanish. It is a development aid for looking at and trying out the widgets.
/// </summary>
public static class GalleryScene
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// The sizes fill the canvas: across, 3 × 400 plus four gaps of 20 is 1280; down, 96 + 2 × 292
    /// + 20 is 700, which leaves a 20 px margin at the bottom. Changing one of them means reworking
    /// the others.
    /// </summary>
    public const float CardWidth = 400f;
    public const float CardHeight = 292f;
    public const float Gap = 20f;
    public const float GridTop = 96f;

    /// <summary>
    /// Covers ¿, ñ, ü and ¡, which lie outside ASCII, so a font without them shows up here.
    /// </summary>
    public const string SpanishSample = "¿Listo para correr? Señal, pingüino, ¡Arranca!";
    public const string EnglishSample = "Start race";

    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<ScreenClear>(s => s.Color = GalleryPalette.Background);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvas = Canvas();
        var sprites = new GallerySprites();
        // The buttons share this controller; what differs between them is the bools on their own
        // animators.
        var looks = GalleryButtonLooks.Controller();

        Label("Title", canvas, Gap, 24f, 600f, "Widget gallery", 34, GalleryPalette.TextPrimary);
        // Right-aligned in a box from 860 to 1260, so the text ends one gap from the canvas edge,
        // mirroring the title.
        Label("Subtitle", canvas, ReferenceWidth - Gap - 400f, 38f, 400f, "Reference canvas 1280 × 720", 16,
            GalleryPalette.TextSecondary, TextAnchor.UpperRight);

        Buttons(Card(canvas, sprites, 0, 0, "Buttons", "Each look is a state of the button's animator."), sprites, looks);
        ToggleGroupAndSlider(Card(canvas, sprites, 1, 0, "Toggle group", "Pick one; the chosen one stays down."), sprites, looks);
        GalleryCarouselSection.Build(Card(canvas, sprites, 2, 0, "Carousel", "Drag sideways, or use the buttons."), sprites, looks);
        GalleryScrollerSection.Build(Card(canvas, sprites, 0, 1, "Scroller", "Drag the list up and down."), sprites);
        Gradients(Card(canvas, sprites, 1, 1, "Gradient", "Vertex colours from the bottom to the top."), sprites);
        Texts(Card(canvas, sprites, 2, 1, "Text", "DejaVu Sans, with the Latin-1 accents."));
    }

    private static RectTransform Canvas()
    {
        var go = GameObject.Create<RectTransform>("Gallery Canvas");
        // Layout stays in 1280 × 720 units whatever the window size: at 1920 × 1080 both ratios
        // are 1.5, and so is the scale. For other shapes the 0.5 weighs width and height equally.
        go.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
            s.MatchWidthOrHeight = 0.5f;
        });
        go.AddComponent<Canvas>();
        return (RectTransform)go.Transform;
    }

    /// <summary>A card of the grid with its title and a one-line caption; the content goes from 72 px below its top.</summary>
    private static RectTransform Card(RectTransform canvas, GallerySprites sprites, int column, int row, string title, string caption)
    {
        // The last card, column 2 and row 1, lands at x = 20 + 2 × 420 = 860 and y = 96 + 312 =
        // 408.
        var card = Place(title + " Card", canvas, Gap + column * (CardWidth + Gap), GridTop + row * (CardHeight + Gap), CardWidth, CardHeight);
        Panel(card, sprites.Card, GalleryPalette.Card);
        Label(title + " Title", card, 20f, 16f, 360f, title, 20, GalleryPalette.TextPrimary);
        Label(title + " Caption", card, 20f, 44f, 360f, caption, 14, GalleryPalette.TextSecondary);
        return card;
    }

    /// <summary>Normal, pressed, toggled and disabled in two columns; below them the invisible button over its placeholder.</summary>
    private static void Buttons(RectTransform card, GallerySprites sprites, AnimatorController looks)
    {
        // Two columns, 20 to 190 and 210 to 380, leave 20 px at the card's sides and between them.
        const float w = 170f, h = 44f, left = 20f, right = 210f;
        GalleryButtons.Make(card, "Button Normal", "Normal", left, 76f, w, h, sprites, looks);
        GalleryButtons.Make(card, "Button Pressed", "Pressed", right, 76f, w, h, sprites, looks)
            .GameObject.AddComponent<GalleryPressedLook>();
        GalleryButtons.Make(card, "Button Toggled", "Toggled", left, 136f, w, h, sprites, looks, b =>
        {
            b.IsToggle = true;
            b.Toggled = true;
        });
        GalleryButtons.Make(card, "Button Disabled", "Disabled", right, 136f, w, h, sprites, looks, b => b.Disabled = true);

        // The placeholder is a sibling with the same rectangle as the invisible button, not its
        // child, so it stays in view while the button's hidden look has zero alpha.
        var placeholder = Place("Invisible Placeholder", card, left, 196f, 360f, h);
        Panel(placeholder, sprites.Outline, GalleryPalette.IndicatorOff);
        Label(Fill("Invisible Placeholder Label", placeholder), "Invisible: not drawn, not hit", 16,
            GalleryPalette.TextSecondary, TextAnchor.MiddleCenter);
        GalleryButtons.Make(card, "Button Invisible", "Invisible", left, 196f, 360f, h, sprites, looks, b => b.Visible = false);
    }

    private static void ToggleGroupAndSlider(RectTransform card, GallerySprites sprites, AnimatorController looks)
    {
        var group = Place("Toggle Group", card, 20f, 76f, 360f, 44f);
        KovarinButton? first = null;
        string[] names = ["Easy", "Medium", "Hard"];
        for (int i = 0; i < names.Length; i++)
        {
            // Steps of 128 leave 24 px between members, and the third ends at 256 + 104 = 360, the
            // group's full width.
            var member = GalleryButtons.Make(group, "Toggle " + names[i], names[i], i * 128f, 0f, 104f, 44f, sprites, looks, b => b.IsToggle = true);
            first ??= member;
        }
        // Added once the members exist, because the default toggle is the first of them, "Easy".
        group.GameObject.AddComponent<KovarinToggleGroup>(g => g._defaultToggle = first);

        Label("Slider Title", card, 20f, 152f, 360f, "Slider", 20, GalleryPalette.TextPrimary);
        Label("Slider Caption", card, 20f, 180f, 360f, "Tap it, or drag the knob to the other end.", 14, GalleryPalette.TextSecondary);
        Slider(card, sprites);
    }

    /// <summary>A pill-shaped switch: its clip slides the knob across and fades the track from the accent to grey.</summary>
    private static void Slider(RectTransform card, GallerySprites sprites)
    {
        // The knob's left edge runs from 4 to 112 - 36 - 4 = 72, a distance of 68. The clip and
        // SlideDistance both use this value and must agree.
        const int travel = 68;
        var slider = Place("Slider", card, 20f, 212f, 112f, 44f);
        // The track takes the pointer for the whole slider; the knob on it is not a hit target.
        Panel(slider, sprites.Pill, GalleryPalette.Accent, hit: true);
        var knob = (RectTransform)GameObject.Create<RectTransform>("Knob", slider).Transform;
        // Anchored and pivoted at the left middle, so x is the gap to the track's left end; a 36
        // px knob in a 44 px track leaves 4 px above and below.
        knob.AnchorMin = knob.AnchorMax = knob.Pivot = new Vector2(0f, 0.5f);
        knob.SizeDelta = new Vector2(36f, 36f);
        knob.AnchoredPosition = new Vector2(4f, 0f);
        Panel(knob, sprites.Pill, GalleryPalette.TextPrimary);

        // Curve paths are relative to the slider object: "Knob" must match the child's name, and
        // the empty path is the track's own image. The values at time 0 repeat the knob position
        // and track colour set above, so the clip starts from what is already shown.
        var clip = new AnimationClip("slider-knob", 1f)
            .SetCurve<RectTransform>("Knob", "AnchoredPosition.x", AnimationCurve.Linear(0f, 4f, 1f, 4f + travel))
            .SetCurve<Image>("", "Color.r", AnimationCurve.Linear(0f, GalleryPalette.Accent.r, 1f, GalleryPalette.Track.r))
            .SetCurve<Image>("", "Color.g", AnimationCurve.Linear(0f, GalleryPalette.Accent.g, 1f, GalleryPalette.Track.g))
            .SetCurve<Image>("", "Color.b", AnimationCurve.Linear(0f, GalleryPalette.Accent.b, 1f, GalleryPalette.Track.b));
        slider.GameObject.AddComponent<LegacyAnimation>(a => a.Clip = clip);
        slider.GameObject.AddComponent<KovarinSlider>(s => s.SlideDistance = travel);
    }

    /// <summary>The same gradient twice, the second with its ends swapped.</summary>
    private static void Gradients(RectTransform card, GallerySprites sprites)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = 20f + i * 190f;
            var swatch = Place($"Gradient {i}", card, x, 76f, 170f, 172f);
            Panel(swatch, sprites.Card, Color.White);
            // A fresh copy for each pass: a lambda capturing i itself would share the loop's
            // variable and could see a later value.
            float flip = i;
            swatch.GameObject.AddComponent<UIGradient>(g =>
            {
                g.GradientTop = GalleryPalette.Accent;
                g.GradientBottom = GalleryPalette.AccentDeep;
                g.FlipColors = flip;
            });
            Label($"Gradient {i} Label", card, x, 256f, 170f, $"FlipColors {i}", 14, GalleryPalette.TextSecondary, TextAnchor.UpperCenter);
        }
    }

    private static void Texts(RectTransform card)
    {
        Label("English Label", card, 20f, 76f, 360f, "English", 14, GalleryPalette.TextSecondary);
        Label("English Text", card, 20f, 96f, 360f, EnglishSample, 28, GalleryPalette.TextPrimary);
        Label("Spanish Label", card, 20f, 148f, 360f, "Español", 14, GalleryPalette.TextSecondary);
        // The default height for size 20 is one line of 25 px; 56 leaves room for two.
        Label("Spanish Text", card, 20f, 168f, 360f, SpanishSample, 20, GalleryPalette.TextPrimary, height: 56f);
    }
}
