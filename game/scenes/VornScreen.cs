using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using Assets = Kovarin.Service.AssetService.AssetService;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The connection and firmware-update screen: the beacon above the status text, the retry button below it and
/// the firmware version in the bottom-right corner, on a canvas of the game's portrait reference size. Also
/// builds the development scene that shows the screen on its own.
/// </summary>
public static class VornScreen
{
    public const string PanelName = "VORN Panel";
    public const string BeaconName = "Beacon";
    public const string StatusName = "Status";
    public const string RetryName = "Retry";
    public const string FirmwareName = "Firmware Version";

    public const float BeaconY = 230f;
    public const float StatusY = -70f;
    public const float RetryY = -260f;
    public static readonly Vector2 RetrySize = new(440f, 120f);

    /// <summary>
    /// The development scene: the services the panel uses, the popup layer, the panel and a stand-in for the
    /// connection service that walks the panel through a short session.
    /// </summary>
    public static void Build()
    {
        var services = Services();
        PopupViews.Build(services.Transform);
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = VornScreenLooks.Background);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var panel = Panel(Canvas());
        new GameObject("VORN Demo").AddComponent<VornScreenDemo>(d => d.Panel = panel);
    }

    public static RectTransform Canvas()
    {
        var go = GameObject.Create<RectTransform>("VORN Canvas");
        SceneCanvas.AddReferenceScaler(go);
        go.AddComponent<Canvas>();
        return (RectTransform)go.Transform;
    }

    /// <summary>The panel, built hidden: showing it starts the search, so the screen flow shows it once the services are ready.</summary>
    public static VORNView Panel(Transform canvas)
    {
        var looks = new VornScreenLooks();
        var panel = Stretch(PanelName, canvas);
        panel.GameObject.SetActive(false);

        var beacon = Beacon(panel, looks);
        var status = Label(Centered(StatusName, panel, new Vector2(0f, StatusY), new Vector2(1300f, 220f)), 52,
            VornScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        var retry = RetryButton(panel, looks);
        FirmwareLabel(panel);

        var view = panel.GameObject.AddComponent<VORNView>(v =>
        {
            v.Beacon = beacon;
            v.RetryButton = retry;
            v.StatusText = status;
        });
        retry.OnUp.AddListener(view.OnPressRetry);
        return view;
    }

    /// <summary>A steady core and its halo, and a ring that pulses out of them.</summary>
    private static GameObject Beacon(RectTransform panel, VornScreenLooks looks)
    {
        var size = new Vector2(VornScreenLooks.PulseEndSize, VornScreenLooks.PulseEndSize);
        var beacon = Centered(BeaconName, panel, new Vector2(0f, BeaconY), size);
        var start = new Vector2(VornScreenLooks.PulseStartSize, VornScreenLooks.PulseStartSize);
        Picture(Centered(VornScreenLooks.PulsePath, beacon, Vector2.Zero, start), looks.Ring, VornScreenLooks.Accent);
        Picture(Centered("Halo", beacon, Vector2.Zero, start), looks.Ring, VornScreenLooks.CoreRing);
        Picture(Centered("Core", beacon, Vector2.Zero, new Vector2(110f, 110f)), looks.Disc, VornScreenLooks.Accent);
        beacon.GameObject.AddComponent<Animator>(a => a.Controller = VornScreenLooks.BeaconController());
        return beacon.GameObject;
    }

    /// <summary>The button is an invisible hit area; its animator colours the "Face" and the "Label" below it.</summary>
    private static KovarinButton RetryButton(RectTransform panel, VornScreenLooks looks)
    {
        var rt = Centered(RetryName, panel, new Vector2(0f, RetryY), RetrySize);
        var face = Picture(Stretch(VornScreenLooks.FacePath, rt), looks.Button, VornScreenLooks.Accent);
        face.Type = ImageType.Sliced;
        var label = Stretch(VornScreenLooks.LabelPath, rt);
        Label(label, 44, VornScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        label.GameObject.AddComponent<LocalizedAsset>(l => l.LocalizationKey = "button-retry");
        // The button takes the animator when it is created, so the animator comes first.
        rt.GameObject.AddComponent<Animator>(a => a.Controller = VornScreenLooks.ButtonController());
        var button = rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
        rt.GameObject.SetActive(false);
        return button;
    }

    private static void FirmwareLabel(RectTransform panel)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(FirmwareName, panel).Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1f, 0f);
        rt.SizeDelta = new Vector2(600f, 60f);
        rt.AnchoredPosition = new Vector2(-48f, 40f);
        Label(rt, 32, VornScreenLooks.TextSecondary, TextAnchor.LowerRight);
        rt.GameObject.AddComponent<FirmwareVersionDisplay>();
    }

    private static GameObject Services()
    {
        var go = new GameObject("Services");
        new GameObject("CoroutineService", go.Transform).AddComponent<CoroutineService>();
        new GameObject("AssetService", go.Transform).AddComponent<Assets>();
        new GameObject("LocalizationService", go.Transform).AddComponent<LocalizationService>(l =>
            l._languageFiles = [MainScene.LanguageFile("en-US"), MainScene.LanguageFile("es-MX")]);
        return go;
    }
}
