using Engine;
using Kovarin.Net;

namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>Accepted packets that are sent even when no byte changed, after a disconnection or a racing change.</summary>
    private const int ForcedResendFrames = 2;

    private readonly PlayerCommand _orangePlayerCommand = new();
    private readonly PlayerCommand _bluePlayerCommand = new();
    private readonly GameCommand _raceCommand = new();
    private CommandHolder? _commands;
    private int _forceSendDuplicateMessagesFrames;

    /// <summary>The race command record (read by the firmware check and tests).</summary>
    public GameCommand RaceCommand => _raceCommand;

    /// <summary>Lowers (true) or raises the car's pit gate; on the guest, a request to the host.</summary>
    public void SetPit(Ownership ownership, bool isDown)
    {
        QueuePitView(ownership, isDown);
        bool isOrange = IsOrange(ownership);
        if (NetService.I is { IsHost: false } net)
        {
            net.Send(new SetPitDownMessage(isDown, isOrange, net.Identity.Id), false);
            return;
        }
        CommandOf(isOrange).IsPitDown = isDown;
    }

    public void SetPit(bool isOrange, bool isDown) => SetPit(OwnershipOf(isOrange), isDown);

    /// <summary>Sends the car into the loop or not; on the guest, a request to the host.</summary>
    public void SetLoop(Ownership ownership, bool shouldLoop)
    {
        bool isOrange = IsOrange(ownership);
        if (NetService.I is { IsHost: false } net)
        {
            net.Send(new SetLoopMessage(shouldLoop, isOrange, net.Identity.Id), false);
            return;
        }
        PlayerCommand command = CommandOf(isOrange);
        command.ShouldEnterLoop = shouldLoop;
        command.IsLoopEngaged = InfoOf(isOrange).CanLoopEngage;
    }

    public void SetLoop(bool isOrange, bool shouldLoop) => SetLoop(OwnershipOf(isOrange), shouldLoop);

    /// <summary>Sets the car's charging speed (0 to 1) and hold flag; on the guest, a request to the host.</summary>
    public void SetCharging(Ownership ownership, float chargeLevel, bool maintainCharge)
    {
        bool isOrange = IsOrange(ownership);
        if (NetService.I is { IsHost: false } net)
        {
            var charge = new ChargeDescriptor { ChargeSpeed = chargeLevel, MaintainCharge = maintainCharge };
            net.Send(new SetPitChargeMessage(charge, isOrange, net.Identity.Id), false);
            return;
        }
        ChargeDescriptor lane = CommandOf(isOrange).Charge;
        lane.ChargeSpeed = chargeLevel;
        lane.MaintainCharge = maintainCharge;
    }

    public void SetCharging(bool isOrange, float chargeLevel, bool maintainCharge) =>
        SetCharging(OwnershipOf(isOrange), chargeLevel, maintainCharge);

    /// <summary>Racing on or off; off also resets the track and forgets the carried laps.</summary>
    public void SetRacing(bool isRacing)
    {
        if (isRacing != _raceCommand.IsRacing) _forceSendDuplicateMessagesFrames = ForcedResendFrames;
        _raceCommand.IsRacing = isRacing;
        if (isRacing) return;
        _raceCommand.IsResetting = true;
        _orangePlayerInfo.LapCountOffset = 0;
        _bluePlayerInfo.LapCountOffset = 0;
    }

    /// <summary>Asks the track for its firmware-version packet.</summary>
    public void RequestFirmwareVersion(bool request) => _raceCommand.IsRequestingFWVersion = request;

    protected override void Update()
    {
        _orangeChargeEstimator?.Execute();
        _blueChargeEstimator?.Execute();
        if (_sendInterface is not { isConnected: true } link) return;
        bool forceSend = _forceSendDuplicateMessagesFrames > 0;
        // A refused packet reached no track: its forced resend and its reset bit wait for a packet that gets through.
        // The holder only points at the three command records, which live as long as this service.
        _commands ??= new CommandHolder(_orangePlayerCommand, _bluePlayerCommand, _raceCommand);
        if (link.SendData(_commands, forceSend))
        {
            _forceSendDuplicateMessagesFrames = Math.Max(0, _forceSendDuplicateMessagesFrames - 1);
            _raceCommand.IsResetting = false;
        }
        AnnounceLapsLeft();
    }

    private void AnnounceLapsLeft()
    {
        int mine = RaceSettings.I.LapCount - GetLapCount(Ownership.Mine);
        int theirs = RaceSettings.I.LapCount - GetLapCount(Ownership.Theirs);
        if ((mine == 30 || theirs == 30) && !_thirtyLapsAnnounced)
        {
            _thirtyLapsAnnounced = true;
            VoiceOvers?.PlayVoiceOver(SFXType.LapsLeftThirty);
        }
        else if ((mine == 20 || theirs == 20) && !_twentyLapsAnnounced)
        {
            _twentyLapsAnnounced = true;
            VoiceOvers?.PlayVoiceOver(SFXType.LapsLeftTwenty);
        }
        else if ((mine == 10 || theirs == 10) && !_tenLapsAnnounced)
        {
            _tenLapsAnnounced = true;
            VoiceOvers?.PlayVoiceOver(SFXType.LapsLeftTen);
        }
    }

    // Requests from the guest. Only the host steers the track: on a guest the same calls would send the
    // request straight back.
    private void OnSetPitDownRequest(SetPitDownMessage message)
    {
        if (RefuseRequest(message)) return;
        SetPit(message.IsOrangePlayer, message.NewValue);
    }

    private void OnSetLoopRequest(SetLoopMessage message)
    {
        if (RefuseRequest(message)) return;
        SetLoop(message.IsOrangePlayer, message.NewValue);
    }

    private void OnSetPitChargeRequest(SetPitChargeMessage message)
    {
        if (RefuseRequest(message)) return;
        if (message.NewValue is not { } charge || !float.IsFinite(charge.ChargeSpeed))
        {
            Debug.LogError("TrackService: ignored a charge request without a finite speed");
            return;
        }
        SetCharging(message.IsOrangePlayer, Math.Clamp(charge.ChargeSpeed, 0f, 1f), charge.MaintainCharge);
    }

    private static bool RefuseRequest(NetMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (NetService.I is { IsHost: true }) return false;
        Debug.LogWarning("TrackService: ignored a track request received as guest");
        return true;
    }
}
