using Engine;
using Engine.UI;

/// <summary>
/// Moves and scales the titles and main buttons of the loading and home screens for two particular screen
/// sizes; any other size gets a layout of its own.
/// </summary>
public class UIScaler : Behaviour
{
    private static readonly Vector2Int WideScreen = new(2436, 1125);
    private static readonly Vector2Int TabletScreen = new(1024, 768);

    private static readonly Placement[] Placements =
    {
        new(false, "image-title", new(-340f, 195f, 1f), new(-335f, 160f, 0.86f), new(-340f, 195f, 1f)),
        new(true, "image-title", new(-340f, 195f, 1f), new(-335f, 160f, 0.86f), new(-340f, 195f, 1f)),
        new(true, "group-players/button-onePlayers", new(-320f, -100f, 1f), new(-320f, -110f, 0.86f), new(-320f, -90f, 1.22f)),
        new(true, "group-players/button-twoPlayers", new(-320f, -240f, 1f), new(-320f, -230f, 0.86f), new(-320f, -270f, 1.22f)),
        new(true, "group-left/button-race", new(-320f, -170f, 0.86f), new(-320f, -170f, 1f), new(-320f, -180f, 1.22f)),
    };

    public Vector2Int screenSize;
    public Transform? loadTr;
    public Transform? homeTr;

    // Paths already reported missing, so a missing element is logged once instead of every frame.
    private readonly HashSet<string> _reportedMissing = new();

    protected override void Awake() => screenSize = new Vector2Int(Screen.Width, Screen.Height);

    protected override void Update()
    {
        screenSize = new Vector2Int(Screen.Width, Screen.Height);
        foreach (var placement in Placements)
        {
            var root = placement.OnHome ? homeTr : loadTr;
            if (!root.Alive()) continue;
            if (root.Find(placement.Path) is not RectTransform element)
            {
                string key = (placement.OnHome ? "home:" : "load:") + placement.Path;
                if (_reportedMissing.Add(key)) Debug.LogWarning($"UIScaler: no rectangle '{placement.Path}' under '{root.Name}'.");
                continue;
            }
            Vector3 choice = screenSize == WideScreen ? placement.Wide
                : screenSize == TabletScreen ? placement.Tablet
                : placement.Other;
            ScalingUI(element, choice.z, new Vector2(choice.x, choice.y));
        }
    }

    public void ScalingUI(RectTransform tr, float scale, Vector2 pos)
    {
        tr.LocalScale = new Vector3(scale, scale, scale);
        tr.LocalPosition = new Vector3(pos.x, pos.y, 0f);
    }

    // Position (x, y) and scale (z) of one element for each screen size.
    private readonly record struct Placement(bool OnHome, string Path, Vector3 Wide, Vector3 Tablet, Vector3 Other);
}
