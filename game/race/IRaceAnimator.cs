namespace Kovarin;

/// <summary>
/// The race's presentation booleans, kept by the screen controller as animator parameters of the same names.
/// </summary>
public interface IRaceAnimator
{
    /// <summary>This phone's car leads; the progress view writes it.</summary>
    bool IsFirstPlace { get; set; }

    /// <summary>A defence minigame runs; the minigame service writes it.</summary>
    bool IsDefenseMinigame { get; set; }

    /// <summary>The local player's hit shake.</summary>
    bool IsScreenShake { get; set; }

    /// <summary>A repair minigame runs; the minigame service writes it.</summary>
    bool IsRaceGame { get; set; }

    /// <summary>The race is paused; the race controller writes it.</summary>
    bool IsRacePaused { get; set; }
}
