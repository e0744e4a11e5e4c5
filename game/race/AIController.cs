using System.Collections;
using Engine;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The computer opponent of a single-player race: presses the same pit and loop-and-attack inputs a player
/// would, each after a reaction time, and rolls its defence. Its difficulty indexes every table.
/// </summary>
public partial class AIController : PlayerController
{
    /// <summary>Charge estimate (ADC) that reads as an empty level.</summary>
    public const float ChargeLevelZeroADC = 275f;

    /// <summary>ADC span from an empty to a full level.</summary>
    public const float ChargeLevelSpanADC = 100f;

    public static readonly int[] AICharge_IgnorePitLapCount = { 4, 6, 8 };
    public static readonly float[] AICharge_PitClose = { 0.2f, 0.4f, 0.6f };
    public static readonly float[] AICharge_PitOpen = { 0.7f, 0.8f, 0.9f };
    public static readonly float[] AICharge_CanTryLoop = { 0.5f, 0.6f, 0.7f };
    public static readonly float[] AI_SuccessRate = { 0.4f, 0.6f, 0.8f };
    public static readonly float[] AI_ReactionTime_Min_StartRace = { 0.5f, 0.25f, 0f };
    public static readonly float[] AI_ReactionTime_Max_StartRace = { 1.5f, 1f, 0.25f };
    public static readonly float[] AI_ReactionTime_Min_Defense = { 2.5f, 2.5f, 2.5f };
    public static readonly float[] AI_ReactionTime_Max_Defense = { 4f, 4f, 4f };
    public static readonly float[] AI_ReactionTime_Min = { 2f, 1f, 0f };
    public static readonly float[] AI_ReactionTime_Max = { 4f, 3f, 0.5f };
    public static readonly float[] AI_PitLockTime = { 10f, 8f, 6f };

    private readonly float _mediumAttackDampener;
    private readonly float _strongAttackDampener;
    private readonly Dictionary<InputType, float> _inputReactionTimes;
    private readonly RaceSettings.Difficulty _difficulty;
    private bool _startingRace;

    // Made once: the reactions are checked every frame, and a method group would make a new delegate each time.
    private readonly Action _launchFromStart, _pitOpen, _pitClose, _loop, _attack;

    public AIController(RaceController raceController, RaceSettings.Difficulty difficulty)
        : base(Ownership.Theirs, raceController)
    {
        _mediumAttackDampener = 0.7f;
        _strongAttackDampener = 0.5f;
        _inputReactionTimes = Enum.GetValues<InputType>().ToDictionary(input => input, _ => 0f);
        _difficulty = difficulty;
        _launchFromStart = LaunchFromStart;
        _pitOpen = Input_Race_PitOpen;
        _pitClose = Input_Race_PitClose;
        _loop = Input_Race_Loop;
        _attack = Input_Race_Attack;
        ResetReactionTime(InputType.StartRace);
    }

    /// <summary>The human player's gate; hides the shared property, which asks about this car's.</summary>
    public new bool IsOpponentPitDown => Track is { } track && track.GetPitIsDown(Ownership.Mine);

    public bool IsAIPitDown => Track is { } track && track.GetPitIsDown(Ownership.Theirs);

    /// <summary>0 at the estimate's 275 ADC, 1 at its full 375.</summary>
    public float AIChargeLevel =>
        ((Track?.GetChargeEstimatedADC(Ownership.Theirs) ?? 0f) - ChargeLevelZeroADC) / ChargeLevelSpanADC;

    public int AILapCount => Track?.GetLapCount(Ownership.Theirs) ?? 0;

    private int D => (int)_difficulty;

    public override void Execute()
    {
        base.Execute();
        if (IsAIPitDown)
        {
            if (_startingRace)
            {
                HandleReactionTime(InputType.StartRace, _launchFromStart);
            }
            else if (AIChargeLevel > AICharge_PitOpen[D])
            {
                HandleReactionTime(InputType.PitOpen, _pitOpen);
            }
            else
            {
                ResetReactionTime(InputType.PitOpen);
            }
            ResetReactionTime(InputType.PitClose);
        }
        else
        {
            if (AIChargeLevel < AICharge_PitClose[D] && AILapCount < RaceSettings.I.LapCount - AICharge_IgnorePitLapCount[D])
            {
                HandleReactionTime(InputType.PitClose, _pitClose);
            }
            else
            {
                ResetReactionTime(InputType.PitClose);
            }
            ResetReactionTime(InputType.PitOpen);
        }

        if (RaceController.AttackPickup != AttackType.None && LoopAttackController.CanLoop() && AIChargeLevel > AICharge_CanTryLoop[D])
        {
            HandleReactionTime(InputType.Loop, _loop);
        }
        else
        {
            ResetReactionTime(InputType.Loop);
        }

        if (LoopAttackController.CanAttack() && !IsOpponentPitDown) HandleReactionTime(InputType.Attack, _attack);
        else ResetReactionTime(InputType.Attack);
    }

    public override void Evt_RaceStarted()
    {
        base.Evt_RaceStarted();
        _startingRace = true;
    }

    public override void Evt_RacePaused(bool paused)
    {
        base.Evt_RacePaused(paused);
        if (!paused) _startingRace = true;
    }

    /// <summary>The trap gets no answer; any other attack is answered after a defence reaction time.</summary>
    public override void HandleIncomingAttack(AttackType type)
    {
        if (type == AttackType.Trap_LapLoss) return;
        ResetReactionTime(InputType.Defend);
        CoroutineService.I?.StartCoroutine(Co_HandleReactionTime(InputType.Defend, () => SendAttackReactionMessage(type)));
    }

    /// <summary>Holds the gate down for the difficulty's lock time, then launches the car and reports the recovery.</summary>
    public override void SufferAttack(AttackType type) =>
        PitController.LockPit(AI_PitLockTime[D], () =>
        {
            PitController.UnlockPit();
            PitController.AttemptPitOpen();
            SendOwnMessage(AttackEventType.RecoveredFromAttack, type);
        });

    /// <summary>A uniform draw between the input's bounds for this difficulty, both included.</summary>
    public float GetNewReactionTime(InputType input) => input switch
    {
        InputType.StartRace => EngineRandom.Range(AI_ReactionTime_Min_StartRace[D], AI_ReactionTime_Max_StartRace[D]),
        InputType.Defend => EngineRandom.Range(AI_ReactionTime_Min_Defense[D], AI_ReactionTime_Max_Defense[D]),
        _ => EngineRandom.Range(AI_ReactionTime_Min[D], AI_ReactionTime_Max[D]),
    };

    public void ResetReactionTime(InputType input) => _inputReactionTimes[input] = GetNewReactionTime(input);

    /// <summary>Runs <paramref name="onReady"/> once the input's countdown has run out, counting it down otherwise.</summary>
    public void HandleReactionTime(InputType input, Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        if (_inputReactionTimes[input] <= 0f)
        {
            ResetReactionTime(input);
            onReady();
            return;
        }
        _inputReactionTimes[input] -= Time.DeltaTime;
    }

    /// <summary>Counts the input down once per frame and runs <paramref name="onReady"/> in the frame after it ran out.</summary>
    public IEnumerator Co_HandleReactionTime(InputType input, Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        bool expired = false;
        while (!expired)
        {
            HandleReactionTime(input, () => expired = true);
            yield return null;
        }
        onReady();
    }

    /// <summary>Rolls the defence against <paramref name="type"/> and reports the outcome.</summary>
    public void SendAttackReactionMessage(AttackType type)
    {
        float chance = AI_SuccessRate[D] * type switch
        {
            AttackType.Elemental_Medium or AttackType.Disrupt_Medium => _mediumAttackDampener,
            AttackType.Elemental_Strong or AttackType.Disrupt_Strong => _strongAttackDampener,
            _ => 1f,
        };
        float r = EngineRandom.Value;
        if (chance > r)
        {
            DebugService.I?.AddLogMessage("AI DEFENDED player attack!");
            SendOwnMessage(AttackEventType.DefendedAttack, type);
        }
        else
        {
            DebugService.I?.AddLogMessage("AI SUFFERED player attack!");
            SendOwnMessage(AttackEventType.SufferedAttack, type);
        }
    }

    private void LaunchFromStart()
    {
        _startingRace = false;
        Input_Race_PitOpen();
    }

    private static void SendOwnMessage(AttackEventType eventType, AttackType type)
    {
        if (NetService.I is not { } net) return;
        net.Send(new AttackEventMessage(eventType, type, RaceSettings.I.IsOwnerOrange(Ownership.Theirs), net.Identity.Id), true);
    }
}
