using Engine;

namespace Kovarin;

/// <summary>The base of every minigame: how it is started, aborted and ended.</summary>
public abstract partial class MinigameController : Behaviour
{
    // One callback for every minigame, so one ended without having been started calls nobody.
    private static readonly MinigameEnded NoOne = static _ => { };

    protected MinigameEnded _onEndedCallback = NoOne;

    public virtual void StartGame(MinigameEnded onEndedCallback) => _onEndedCallback = onEndedCallback;

    /// <summary>The repair games' start: <paramref name="onTimerUpdate"/>(time left, share of time left) each frame.</summary>
    public virtual void StartGame(Action<float, float> onTimerUpdate, Action<GameResult> onEndedCallback)
    {
    }

    public virtual void StartGame(MinigameEnded onEndedCallback, AttackType attackType) => _onEndedCallback = onEndedCallback;

    /// <summary>Ends the game with <see cref="GameResult.Aborted"/>, unless it has ended already.</summary>
    public abstract void AbortGame();

    public virtual void OnInvisible() => Debug.LogError("LOOK AT " + GameObject.Name + " to continue!");

    public virtual void OnVisible()
    {
    }

    public void EndGame(GameResult result)
    {
        Debug.LogError("GAME ENED");
        _onEndedCallback(result);
    }
}
