using System.Collections;
using Engine;

namespace Kovarin;

public partial class RaceController
{
    private const string AttackAvailableLog = "TESTING ATTACK AVAILABLE";
    private const string AttackUnavailableLog = "TESTING ATTACK UNAVAILABLE";

    // Fixed timings of the availability windows, in racing seconds.
    private readonly float _attackSpawnStartingDelay = 5f;
    private readonly float _attackSpawnRate = 25f;
    private readonly float _attackAvailabilityWindow = 10f;

    private bool _spawnedStartingAttack;
    private float _attackPickupTimer;

    /// <summary>Raised whenever a new attack has been rolled onto the track.</summary>
    public event Action Evt_OnAttackRespawn = static () => { };

    /// <summary>The attack roll over the plain odds.</summary>
    public static AttackType GetAttackPickUp() => AttackRoll.Plain();

    /// <summary>The attack roll over the weighted odds, which favour the strong attacks.</summary>
    public AttackType GetWeightedAttackPickUp() => AttackRoll.Weighted();

    /// <summary>One plain roll, for the debug overlay's fake incoming attack.</summary>
    public static AttackType DEBUG_GetAttackPickUp() => AttackRoll.Plain();

    /// <summary>Rolls a new attack onto the track when none is offered.</summary>
    private void RespawnAttackIfNone()
    {
        if (AttackPickup != AttackType.None) return;
        AttackPickup = GetAttackPickUp();
        SafeEvents.Invoke(Evt_OnAttackRespawn);
    }

    /// <summary>
    /// Counted in racing time: the first window opens after the starting delay, each later one a full period
    /// after the previous opening, not after its close.
    /// </summary>
    private void StepAttackWindow(float deltaTime)
    {
        _attackPickupTimer += deltaTime;
        if (_attackPickupTimer >= _attackSpawnStartingDelay && !_spawnedStartingAttack)
        {
            _spawnedStartingAttack = true;
            OpenAttackWindow();
        }
        else if (_attackPickupTimer >= _attackSpawnRate)
        {
            OpenAttackWindow();
        }
    }

    private void OpenAttackWindow()
    {
        Debug.Log(AttackAvailableLog);
        SetAttackAvailable(true);
        StartCoroutine(CloseAttackWindowAfterDelay());
        _attackPickupTimer = 0f;
    }

    // Frame time, so the close still comes while the race is paused.
    private IEnumerator CloseAttackWindowAfterDelay()
    {
        yield return new WaitForSeconds(_attackAvailabilityWindow);
        Debug.Log(AttackUnavailableLog);
        SetAttackAvailable(false);
    }

    private void SetAttackAvailable(bool available)
    {
        if (MyPlayerController is { } mine) mine.LoopAttackController.AttackAvailable = available;
        if (OpponentPlayerController is { } theirs) theirs.LoopAttackController.AttackAvailable = available;
    }
}
