using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The race screen's view of the defence game: the minigame render target, and the lane buttons, which drive
/// the game it was set up with. Shown while a defence game runs.
/// </summary>
public class DefenseGameView : Behaviour
{
    public RawImage? MinigameDisplay;

    public KovarinButton? LeftButton;

    public KovarinButton? RightButton;

    private DefenseGamePrototypeController? _game;

    protected override void Awake()
    {
        LeftButton?.OnUp.AddListener(() => _game?.OnLeftPress());
        RightButton?.OnUp.AddListener(() => _game?.OnRightPress());
    }

    protected override void Start()
    {
        if (MinigameDisplay is not null) MinigameDisplay.Texture = RenderService.I?.MinigameRenderTarget;
    }

    /// <summary>Binds the view to a game, or with none hides it.</summary>
    public void SetupView(DefenseGamePrototypeController? game)
    {
        _game = game;
        if (MinigameDisplay is not null) MinigameDisplay.Texture = RenderService.I?.MinigameRenderTarget;
        GameObject.SetActive(game is not null);
    }
}
