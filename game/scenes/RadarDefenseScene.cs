using Engine;
using Engine.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The radar-ring defence game on its own (development; the race plays the lane game): press Defend once the enemies
/// have crossed the band, before one reaches the car.
/// </summary>
internal static class RadarDefenseScene
{
    public const string Name = "RadarDefensePrototype";
    public const string ResultPrefix = "Result: ";

    public static void Build()
    {
        PrototypeScenes.Services();
        var looks = new RaceScreenLooks();
        var game = RadarStage.Template().Instantiate().GetComponent<DefenseGameController>()!;
        var panel = PrototypeScenes.Canvas("RadarDefense", "Radar defence");
        PrototypeScenes.Back(panel, looks, PrototypeScenes.BackToSelector);
        var result = Label(Place("ResultTxt", panel, anchor: new Vector2(0.5f, 1f), offset: new Vector2(0f, -190f), size: new Vector2(800f, 60f)),
            44, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, ResultPrefix);
        PrototypeScenes.Button(panel, "Defend", "Defend", anchor: new Vector2(0.5f, 0f), offset: new Vector2(0f, 120f), size: new Vector2(420f, 150f), looks,
            game.BtnEvent_DefendYourself);
        PrototypeScenes.Button(panel, "Again", "Again", anchor: new Vector2(1f, 0f), offset: new Vector2(-190f, 120f), size: new Vector2(260f, 110f), looks,
            static () => SceneManager.LoadScene(Name));
        game.StartGame(ended =>
        {
            result.Content = ResultPrefix + ended;
            Debug.Log("Radar defence ended: " + ended);
        });
    }
}
