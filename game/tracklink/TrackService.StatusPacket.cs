using System.Text;
using Engine;
using Kovarin.Net;

namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>A status packet is at least this long; later bytes are ignored.</summary>
    public const int StatusPacketLength = 18;

    private const byte LapSensorBit = 0x08;
    private const byte PitEntryBit = 0x10;
    private const byte GateDownBit = 0x20;
    private const byte GateUpBit = 0x40;

    /// <summary>The link's data handler, on the phone connected to the track.</summary>
    public void OnReceivedData(byte[] bytes)
    {
        if (bytes is null || bytes.Length < 2) return;
        if (bytes[0] == TrackMessageHeader[0] && bytes[1] == TrackMessageHeader[1])
        {
            if (bytes.Length < StatusPacketLength) return;
            DecodeLane(bytes, true, _orangePlayerInfo);
            DecodeLane(bytes, false, _bluePlayerInfo);
            RelayToGuest();
            HandleReceivedData();
        }
        else if (bytes[0] == FirmwareMessageHeader[0] && bytes[1] == FirmwareMessageHeader[1])
        {
            // The lane records are unchanged: relaying them and raising their events again would count laps twice.
            TakeFirmwareVersion(bytes);
        }
    }

    /// <summary>Feeds a packet through the path of the track's packets (debug overlay).</summary>
    public void Debug_OnReceivedData(byte[] bytes) => OnReceivedData(bytes);

    /// <summary>The guest's handler of the host's relayed lane states.</summary>
    public void OnReceivedDataFromHost(TrackStateMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The host decodes its own packets; a lane state from its guest must not overwrite them. A state this phone
        // dispatched to itself is the track's own: the in-app simulator publishes its lanes that way.
        if (NetService.I is not { IsHost: false } && NetService.I is not { IsDispatchingLocally: true })
        {
            Debug.LogWarning("TrackService: ignored a track state received as host");
            return;
        }
        if (!IsPlausible(message.OrangeInfo) || !IsPlausible(message.BlueInfo))
        {
            Debug.LogError("TrackService: ignored a track state with values no track reports");
            return;
        }
        _orangePlayerInfo = message.OrangeInfo;
        _bluePlayerInfo = message.BlueInfo;
        HandleReceivedData();
    }

    /// <summary>The link's disconnect handler.</summary>
    public void OnDisconnected(bool intentionalDisconnect)
    {
        _forceSendDuplicateMessagesFrames = ForcedResendFrames;
        // The track's counters restart at the next connection; the laps counted so far are carried.
        _orangePlayerInfo.LapCountOffset += _orangePlayerInfo.LapCount;
        _bluePlayerInfo.LapCountOffset += _bluePlayerInfo.LapCount;
        DebugLine("disconnected with offsets blue: " + _bluePlayerInfo.LapCountOffset + "and orange: " + _orangePlayerInfo.LapCountOffset);
        Evt_OnDisconnected(intentionalDisconnect);
    }

    private static bool IsPlausible(PlayerInfo? info) =>
        info is not null
        && info.LapCount is >= 0 and <= ushort.MaxValue
        && info.LapCountOffset >= 0
        && info.LapTime is >= 0f and <= 65535f
        && info.VoltageLevel is >= 0f and <= 511f
        && (int)info.Error is >= 0 and <= byte.MaxValue;

    private void DecodeLane(byte[] bytes, bool isOrange, PlayerInfo info)
    {
        bool wasInPit = info.IsInPit;
        bool wasPressed = info.IsLapSensorPressed;
        int lane = isOrange ? 0 : 1;
        byte s = bytes[2 + lane];
        info.SwitchStatus = s;
        info.Error = MapError(bytes[4 + lane]);
        info.LapCount = bytes[6 + 2 * lane] | bytes[7 + 2 * lane] << 8;
        info.LapTime = bytes[10 + 2 * lane] | bytes[11 + 2 * lane] << 8;
        info.VoltageLevel = (bytes[14 + 2 * lane] & 0x01) << 8 | bytes[15 + 2 * lane];

        info.DidEnterPit = !wasInPit && (s & PitEntryBit) != 0;
        if ((s & (GateDownBit | GateUpBit)) != 0) info.IsPitDown = (s & GateDownBit) != 0 && (s & GateUpBit) == 0;
        info.IsLapSensorPressed = !wasInPit && (s & LapSensorBit) != 0;
        info.DidPassLap = wasPressed && !info.IsLapSensorPressed;
        info.CanLoopEngage = (info.CanLoopEngage || info.DidPassLap) && !info.IsPitDown;
        DebugLine(info.IsPitDown ? "Player IsPitDown: True" : "Player IsPitDown: False");
        info.DidLeavePit = wasInPit && (s & GateUpBit) != 0;
        info.IsInPit = (wasInPit || info.DidEnterPit) && info.IsPitDown;
        // The dump is built for the overlay's eyes only: a hidden overlay would turn every packet into garbage.
        if (DebugService.I is { IsShown: true }) DebugLine(BinaryDump(bytes));
    }

    private TrackErrorType MapError(byte code)
    {
        if (code < _numErrorTypes) return (TrackErrorType)code;
        string text = code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TreasureAnalyticsService.I is { } analytics)
        {
            analytics.error_name = text;
            analytics.EVT_TD_ErrorMessage();
        }
        Debug.LogError("ERRORTYPE: " + text);
        return (TrackErrorType)code;
    }

    private void RelayToGuest()
    {
        // No guest, no relay: the frame would be built only to be dropped.
        if (NetService.I is not { IsHost: true, IsConnected: true } net) return;
        // Copies: a send made during a local dispatch is framed later, after the records may have moved on.
        net.Send(new TrackStateMessage(_orangePlayerInfo.ShallowCopy(), _bluePlayerInfo.ShallowCopy(), net.Identity.Id), false);
    }

    /// <summary>The events of the current lane records, orange before blue, then the loop and stuck-gate commands.</summary>
    private void HandleReceivedData()
    {
        PlayerInfo orange = _orangePlayerInfo;
        PlayerInfo blue = _bluePlayerInfo;
        if (orange.DidPassLap) Evt_OnPassedLap(true);
        if (blue.DidPassLap) Evt_OnPassedLap(false);
        if (orange.DidLeavePit) Evt_OnLeftPit(true);
        if (blue.DidLeavePit) Evt_OnLeftPit(false);
        if (orange.DidEnterPit) Evt_OnEnteredPit(true);
        if (blue.DidEnterPit) Evt_OnEnteredPit(false);
        if (orange.Error == TrackErrorType.BadContact) Evt_OnBadContactError(true);
        if (blue.Error == TrackErrorType.BadContact) Evt_OnBadContactError(false);
        if (orange.Error == TrackErrorType.ShortCircuit) Evt_OnShortCircuitError(true);
        if (blue.Error == TrackErrorType.ShortCircuit) Evt_OnShortCircuitError(false);
        _orangePlayerCommand.IsLoopEngaged = orange.CanLoopEngage;
        _bluePlayerCommand.IsLoopEngaged = blue.CanLoopEngage;
        // The gate motor cannot reach the position: stop asking for it.
        if (orange.Error is TrackErrorType.MotorTimeOut or TrackErrorType.ChargingDockError) _orangePlayerCommand.IsPitDown = orange.IsPitDown;
        if (blue.Error is TrackErrorType.MotorTimeOut or TrackErrorType.ChargingDockError) _bluePlayerCommand.IsPitDown = blue.IsPitDown;
    }

    private void TakeFirmwareVersion(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        Debug.Log("FW Version is: " + text);
        if ((text.Length > 0 && string.IsNullOrEmpty(FirmwareVersion)) || FirmwareCheck?.NeedsFirmwareCheck == true)
        {
            FirmwareVersion = text;
            Evt_OnReceivedFWVersion(text);
            _raceCommand.IsRequestingFWVersion = false;
        }
    }

    private static void DebugLine(string line) => DebugService.I?.AddLogMessage(line);

    private static string BinaryDump(byte[] bytes)
    {
        var text = new StringBuilder(bytes.Length * 16);
        for (int i = 0; i < bytes.Length; i++)
        {
            text.Append(i).Append(": ");
            for (int bit = 7; bit >= 0; bit--)
            {
                text.Append((bytes[i] >> bit & 1) != 0 ? '1' : '0');
                if (bit == 4) text.Append(' ');
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
