using Engine;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

public partial class RaceController
{
    /// <summary>Bad contacts of this phone's car in a row before the critical popup.</summary>
    public const int CriticalBadContactCount = 3;

    private const float BadContactGateSeconds = 1f;

    /// <summary>
    /// The track repeats an error code in every status packet while it lasts; reports of one car closer together
    /// than this are one error, so a single fault shows one popup instead of one per packet.
    /// </summary>
    public const float ErrorRepeatSeconds = 0.5f;

    private int _badContactErrorCount;
    private readonly float[] _lastBadContactAt = [float.NegativeInfinity, float.NegativeInfinity];
    private readonly float[] _lastShortCircuitAt = [float.NegativeInfinity, float.NegativeInfinity];

    /// <summary>
    /// A car lost contact with its lane. The computer's car gets its pit gate lifted for a moment; this phone's car
    /// shows a popup, the critical one at every third report.
    /// </summary>
    public void Evt_BadContact(bool isOrange)
    {
        if (IsRepeat(_lastBadContactAt, isOrange)) return;
        RaceSettings settings = RaceSettings.I;
        Ownership ownership = settings.GetOwnership(isOrange);
        if (ownership == Ownership.Theirs)
        {
            if (!settings.IsSinglePlayer || TrackService.I is not { } track) return;
            track.SetPit(Ownership.Theirs, false);
            if (CoroutineService.I is { } sequences)
            {
                sequences.RunActionSequence(
                    static () => CoroutineService.SetYieldInstruction(new WaitForSeconds(BadContactGateSeconds)),
                    static () => TrackService.I?.SetPit(Ownership.Theirs, true));
            }
            return;
        }
        _badContactErrorCount++;
        if (_badContactErrorCount < CriticalBadContactCount)
        {
            PopupService.I?.ShowPopup(PopupContentType.TrackBadContact, true);
            return;
        }
        PopupService.I?.ShowPopup(PopupContentType.TrackBadContactCritical, true);
        _badContactErrorCount = 0;
    }

    /// <summary>A short circuit on this phone's car, or on the computer's.</summary>
    public void Evt_ShortCircuit(bool isOrange)
    {
        if (IsRepeat(_lastShortCircuitAt, isOrange)) return;
        RaceSettings settings = RaceSettings.I;
        if (settings.GetOwnership(isOrange) == Ownership.Mine || settings.IsSinglePlayer)
        {
            PopupService.I?.ShowPopup(PopupContentType.TrackShortCircuit, true);
        }
    }

    public void Evt_LeftPit(bool isOrange)
    {
        if (RaceSettings.I.GetOwnership(isOrange) == Ownership.Mine) _chargingTimer = 0f;
    }

    /// <summary>Notes a report of that car's error; true when it only repeats the one before.</summary>
    private static bool IsRepeat(float[] lastReportAt, bool isOrange)
    {
        int lane = isOrange ? 0 : 1;
        float now = Time.TimeSinceStart;
        bool repeat = now - lastReportAt[lane] < ErrorRepeatSeconds;
        lastReportAt[lane] = now;
        return repeat;
    }
}
