using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>Builds the objects of the main scene, one builder method per object.</summary>
public static class MainScene
{
    public static readonly ScreenColor Background = new(18, 24, 38);

    private static readonly Color SubtitleColor = new Color32(200, 210, 225, 255);

    public static void Build()
    {
        Services();
        MainCamera();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var title = TitleScreen();
        new GameObject(MainScreen.ObjectName).AddComponent<MainScreen>(m => m._titleScreen = title);
    }

    /// <summary>
    /// Every service lives under one object, created in this order; a service may use those above it. The popup
    /// layer is the last child. Shared by the scenes that run the game's services.
    /// </summary>
    internal static GameObject Services()
    {
        var go = new GameObject("Services");
        new GameObject("CoroutineService", go.Transform).AddComponent<CoroutineService>();
        new GameObject("AssetService", go.Transform).AddComponent<Kovarin.Service.AssetService.AssetService>();
        new GameObject("LoaderService", go.Transform).AddComponent<LoaderService>(LoaderSettings);
        new GameObject("NetService", go.Transform).AddComponent<NetService>();
        new GameObject("TreasureAnalyticsService", go.Transform).AddComponent<TreasureAnalyticsService>();
        new GameObject("LocalizationService", go.Transform).AddComponent<LocalizationService>(l =>
            l._languageFiles = [LanguageFile("en-US"), LanguageFile("es-MX")]);
        new GameObject("AudioService", go.Transform).AddComponent<AudioService>(a => a._audioClips = AudioService.LoadClips());
        new GameObject("MaterialService", go.Transform).AddComponent<MaterialService>();
        new GameObject("RenderService", go.Transform).AddComponent<RenderService>();
        new GameObject("MinigameService", go.Transform).AddComponent<MinigameService>();
        new GameObject("TrackService", go.Transform).AddComponent<TrackService>();
        // Configures the BLE library and subscribes to the track service above it, at its creation.
        new GameObject("VORNService", go.Transform).AddComponent<VORNService>();
        ArRig.Build(go.Transform);
        PopupViews.Build(go.Transform);
        return go;
    }

    /// <summary>No bundles to preload and no files to cache yet, so the loader is ready at once.</summary>
    private static void LoaderSettings(LoaderService loader)
    {
        loader._rootUrl = new LoaderService.RootURL(DevelopURL: "", ReleaseURL: "");
        loader._preloadBundles = [];
        loader._cacheAssets = [];
    }

    /// <summary>A language file shipped under the package's "Languages" folder; null, after an error, when it cannot be read.</summary>
    internal static TextAsset? LanguageFile(string code)
    {
        string path = Path.Combine(Application.StreamingAssetsPath, "Languages", code + ".json");
        try
        {
            return new TextAsset(File.ReadAllBytes(path), code);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Language file " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static GameObject MainCamera()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<ScreenClear>(s => s.Color = Background);
        return go;
    }

    /// <summary>
    /// The game's name with a welcome line and a subtitle, centred, on a canvas below the popups. Inactive until
    /// the main screen has loaded the languages.
    /// </summary>
    private static GameObject TitleScreen()
    {
        var root = GameObject.Create<RectTransform>("TitleScreen");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        SceneCanvas.AddReferenceScaler(root);
        // 96 reference units draw at the font's own 64-pixel size in the 1280 x 720 window, so the name stays sharp.
        TitleText("GameName", root, "game-name", 96, Color.White, new Vector2(1400f, 140f), new Vector2(0f, 75f));
        TitleText("Welcome", root, "home-welcome", 56, Color.White, new Vector2(1400f, 80f), new Vector2(0f, -45f));
        TitleText("Subtitle", root, "home-subtitle", 36, SubtitleColor, new Vector2(1400f, 60f), new Vector2(0f, -115f));
        return root;
    }

    private static void TitleText(string name, GameObject parent, string key, int size, Color color, Vector2 box, Vector2 position)
    {
        var go = GameObject.Create<RectTransform>(name, parent.Transform);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = box;
        rt.AnchoredPosition = position;
        go.AddComponent<Text>(t =>
        {
            t.FontSize = size;
            t.Color = color;
            t.Alignment = TextAnchor.MiddleCenter;
            t.RaycastTarget = false;
        });
        go.AddComponent<LocalizedAsset>(l => l.LocalizationKey = key);
    }
}
