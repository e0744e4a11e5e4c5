using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>What the developer's minigame scenes share: their few services, a canvas, a title and a way back to the selector.</summary>
internal static class PrototypeScenes
{
    public const string Selector = "MinigameSelector";

    /// <summary>The services the prototypes use: routines, analytics records and sound.</summary>
    public static GameObject Services()
    {
        var go = new GameObject("Services");
        new GameObject("CoroutineService", go.Transform).AddComponent<CoroutineService>();
        new GameObject("TreasureAnalyticsService", go.Transform).AddComponent<TreasureAnalyticsService>();
        new GameObject("AudioService", go.Transform).AddComponent<AudioService>(a => a._audioClips = AudioService.LoadClips());
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return go;
    }

    /// <summary>A screen-space canvas on the reference layout, with the scene's title at its top.</summary>
    public static RectTransform Canvas(string name, string title)
    {
        var root = GameObject.Create<RectTransform>(name);
        root.AddComponent<Canvas>();
        SceneCanvas.AddReferenceScaler(root);
        var panel = Stretch("Panel", root.Transform);
        Label(Place("Title", panel, anchor: new Vector2(0.5f, 1f), offset: new Vector2(0f, -90f), size: new Vector2(1000f, 120f)),
            64, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, title);
        return panel;
    }

    /// <summary>A back button at the top left, and Escape (the phone's back key) doing the same.</summary>
    public static KovarinButton Back(RectTransform panel, RaceScreenLooks looks, Action back)
    {
        panel.GameObject.AddComponent<PrototypeBackKey>(k => k.Back = back);
        return Button(panel, "Back", "Back", anchor: new Vector2(0f, 1f), offset: new Vector2(150f, -90f), size: new Vector2(240f, 100f), looks, back);
    }

    public static KovarinButton Button(RectTransform panel, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        RaceScreenLooks looks, Action pressed) => DevButtons.Button(name, panel, anchor, offset, size, looks, label, pressed);

    public static void BackToSelector() => SceneManager.LoadScene(Selector);
}
