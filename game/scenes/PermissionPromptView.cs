/*
 * Assembles the permission panel in code and hands its pieces to the prompt controller. The four
 * icons are painted once per process from signed distance functions; PaintAhead can do this on a
 * worker, otherwise Build pays for it, because it calls Display, which reads the icons. Circle,
 * Box and Segment are the basic shapes: the minimum of two distances joins shapes, and the maximum
 * with a negated one cuts a hole.
 */
using Engine;
using Engine.UI;
using Kovarin.Native;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;
using PermissionTypes = Kovarin.Native.NativePermission.PermissionTypes;

namespace Kovarin.Scenes;

/// <summary>
/// The permission prompt's panel, for the screen that shows it: the permission's icon, title and explanation, the
/// OK button that asks for it and, once it is refused for good, the button to the system settings in OK's place.
/// Built hidden; the screen flow shows it and calls <see cref="PermissionPromptController.Setup"/>.
/// </summary>
public static class PermissionPromptView
{
    public const string PanelName = "Permission Prompt";
    public const string IconName = "Icon";
    public const string TitleName = "Title";
    public const string BodyName = "Body";
    public const string OkayName = "Okay";
    public const string SettingsName = "Settings";

    public const float IconY = 270f;
    public const float TitleY = 90f;
    public const float BodyY = -70f;
    public const float ButtonY = -290f;
    public static readonly Vector2 IconSize = new(200f, 200f);
    public static readonly Vector2 TextSize = new(1300f, 200f);
    public static readonly Vector2 ButtonSize = new(560f, 120f);

    private const int IconTextureSize = 128;

    /// <summary>Builds the panel under <paramref name="canvas"/> (a canvas on the reference scaler) and returns its controller.</summary>
    public static PermissionPromptController Build(Transform canvas)
    {
        var looks = new VornScreenLooks();
        var panel = Stretch(PanelName, canvas);
        // Switched off before the children and the controller are added, so nothing below is
        // active until the panel is shown.
        panel.GameObject.SetActive(false);
        var icon = Picture(Centered(IconName, panel, new Vector2(0f, IconY), IconSize), null, VornScreenLooks.Accent);
        var title = Label(Centered(TitleName, panel, new Vector2(0f, TitleY), new Vector2(TextSize.x, 110f)), 64,
            VornScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        var body = Label(Centered(BodyName, panel, new Vector2(0f, BodyY), TextSize), 44, VornScreenLooks.TextSecondary, TextAnchor.UpperCenter);
        var okay = Button(OkayName, "button-ok", panel, looks);
        var settings = Button(SettingsName, "button-settings", panel, looks);
        // Both buttons sit at ButtonY, one on top of the other, so just one may be active at a
        // time.
        settings.GameObject.SetActive(false);

        var prompt = panel.GameObject.AddComponent<PermissionPromptController>(p =>
        {
            p._title = title;
            p._body = body;
            p._icon = icon;
            p._okay = okay;
            p._settings = settings;
            // Reads Icons.Value: if the icons are not ready, this call paints them or waits for
            // the worker that is doing so.
            p._display = Display();
        });
        okay.OnUp.AddListener(prompt.RequestPermission);
        settings.OnUp.AddListener(prompt.ShowSettings);
        return prompt;
    }

    // Painted once per process, on the first thread that asks.
    private static readonly Lazy<Sprite[]> Icons = new(() =>
    [
        Icon("permission-location", LocationPin),
        Icon("permission-read-storage", Folder),
        Icon("permission-camera", CameraBody),
        Icon("permission-bluetooth", BluetoothRune),
    ]);

    /// <summary>Paints the icons on a worker, so that the prompt finds them painted.</summary>
    public static void PaintAhead() => Task.Run(() => Icons.Value);

    /// <summary>What the prompt shows for each permission the start-up road asks for.</summary>
    public static PermissionDict Display() => new()
    {
        [PermissionTypes.Location] = new PermissionSetting
        {
            Title = "permission-location-title",
            Body = "permission-location-body",
            Icon = Icons.Value[0],
            Denied = "Location is off for Velquar. Allow it in the settings to find the track and other players nearby.",
        },
        [PermissionTypes.ReadStorage] = new PermissionSetting
        {
            Title = "permission-read-storage-title",
            Body = "permission-read-storage-body",
            Icon = Icons.Value[1],
            Denied = "Storage is off for Velquar. Allow it in the settings to load the track.",
        },
        [PermissionTypes.Camera] = new PermissionSetting
        {
            Title = "permission-camera-title",
            Body = "permission-camera-body",
            Icon = Icons.Value[2],
            Denied = "The camera is off for Velquar. Allow it in the settings to see the race on your track.",
        },
        [PermissionTypes.Bluetooth] = new PermissionSetting
        {
            Title = "permission-bluetooth-title",
            Body = "permission-bluetooth-body",
            Icon = Icons.Value[3],
            Denied = "Bluetooth is off for Velquar. Allow it in the settings to talk to your track.",
        },
    };

    private static KovarinButton Button(string name, string key, RectTransform panel, VornScreenLooks looks)
    {
        var rt = Centered(name, panel, new Vector2(0f, ButtonY), ButtonSize);
        Picture(Stretch(VornScreenLooks.FacePath, rt), looks.Button, VornScreenLooks.Accent, sliced: true);
        Localized(Stretch(VornScreenLooks.LabelPath, rt), key, 44, VornScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        // The button takes the animator when it is created, so the animator comes first.
        rt.GameObject.AddComponent<Animator>(a => a.Controller = VornScreenLooks.ButtonController());
        return rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
    }

    /// <summary>
    /// The painter works in pixels with rows running up, the shapes in fractions of the icon's side
    /// with y down. At size 128, row 32 becomes y = 1 - 0.25 = 0.75, and a distance of -0.01 goes
    /// back as -1.28 pixels.
    /// </summary>
    private static Sprite Icon(string name, Func<float, float, float> distance) =>
        Sprite.FromTexture(name, SpritePainter.Paint(name, IconTextureSize, (x, y, size) =>
            SpritePainter.Coverage(distance(x / size, 1f - y / size) * size)));

    // Each shape is a signed distance on the unit square, y down from the top (texture rows run up), negative inside.

    private static float LocationPin(float x, float y)
    {
        float head = Circle(x, y, 0.5f, 0.38f, 0.3f);
        // A line whose thickness tapers: its radius is 0.04 + 0.16 = 0.2 at y = 0.45, inside the
        // head, and 0.04 at the point, y = 0.92.
        float tip = Segment(x, y, 0.5f, 0.45f, 0.5f, 0.92f) - 0.04f - 0.16f * Math.Clamp((0.92f - y) / 0.47f, 0f, 1f);
        float hole = -Circle(x, y, 0.5f, 0.38f, 0.11f);
        // At the hole's centre (0.5, 0.38) the head gives -0.3 and the hole +0.11; the maximum is
        // positive, so the pixel stays clear.
        return MathF.Max(MathF.Min(head, tip), hole);
    }

    /// <summary>
    /// The body covers y 0.3 to 0.86 and the tab y 0.19 to 0.35; the overlap makes them one
    /// outline.
    /// </summary>
    private static float Folder(float x, float y) =>
        MathF.Min(Box(x, y, 0.5f, 0.58f, 0.4f, 0.28f, 0.05f), Box(x, y, 0.3f, 0.27f, 0.2f, 0.08f, 0.04f));

    private static float CameraBody(float x, float y)
    {
        // The body starts at y = 0.3 and the bump on top ends at 0.34, so the two join without a
        // gap.
        float body = MathF.Min(Box(x, y, 0.5f, 0.58f, 0.42f, 0.28f, 0.06f), Box(x, y, 0.5f, 0.28f, 0.15f, 0.06f, 0.03f));
        float lens = Circle(x, y, 0.5f, 0.58f, 0.17f);
        return MathF.Max(body, -lens);
    }

    private static float BluetoothRune(float x, float y)
    {
        // Half the stroke width: subtracting it from the distance to the nearest line makes
        // strokes 0.09 wide with round ends.
        const float w = 0.045f;
        float d = Segment(x, y, 0.5f, 0.1f, 0.5f, 0.9f);
        d = MathF.Min(d, Segment(x, y, 0.5f, 0.1f, 0.72f, 0.3f));
        d = MathF.Min(d, Segment(x, y, 0.72f, 0.3f, 0.28f, 0.7f));
        d = MathF.Min(d, Segment(x, y, 0.5f, 0.9f, 0.72f, 0.7f));
        d = MathF.Min(d, Segment(x, y, 0.72f, 0.7f, 0.28f, 0.3f));
        return d - w;
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Measures to a box shrunk by the radius, then grows it back, which rounds the corners; the
    /// radius must not exceed either half size. At the folder body's corner (0.9, 0.86), qx and qy
    /// are 0.05, so the result is 0.071 - 0.05 = 0.021, just outside.
    /// </summary>
    private static float Box(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        float qx = MathF.Abs(x - cx) - (halfWidth - radius);
        float qy = MathF.Abs(y - cy) - (halfHeight - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>
    /// Projects the point on the line and clamps t, so that beyond an end the distance is to that
    /// end. The two ends must differ: equal ends divide zero by zero and give NaN.
    /// </summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - t * dx, ey = py - t * dy;
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
