namespace Kovarin.Service;

/// <summary>Runs at most one minigame at a time.</summary>
public partial class MinigameService : Service<MinigameService>
{
    /// <summary>The running minigame, or none.</summary>
    internal MinigameController? _currentGame;

    /// <summary>Whether a minigame is current.</summary>
    public bool ActiveMinigame() => _currentGame is not null;

    protected override void InitService()
    {
    }
}
