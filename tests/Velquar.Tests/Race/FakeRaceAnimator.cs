using Kovarin;

namespace Velquar.Tests.Race;

/// <summary>The screen controller's presentation booleans as plain properties.</summary>
internal sealed class FakeRaceAnimator : IRaceAnimator
{
    public bool IsFirstPlace { get; set; }
    public bool IsDefenseMinigame { get; set; }
    public bool IsScreenShake { get; set; }
    public bool IsRaceGame { get; set; }
    public bool IsRacePaused { get; set; }
}
