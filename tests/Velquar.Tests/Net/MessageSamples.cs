/*
 * Pairs a factory for each framed message class with the exact JSON it must serialize to, keyed by
 * the full class name that opens its frame. Tests take the whole table from All or feed the keys
 * to a theory through TypeNames. Player events take their time stamp when they are constructed, so
 * the clock has to be set to StampSeconds before a factory is called if its payload is to match.
 */
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;

namespace Velquar.Tests.Net;

/// <summary>One message of each framed class with its exact payload, sent by the phone with id 123 at 10.5 s.</summary>
internal static class MessageSamples
{
    /// <summary>
    /// The payloads below repeat this number as literal text, so a change here has to be made in
    /// each "Timestamp" too. It has an exact binary form and prints as 10.5 without rounding
    /// digits.
    /// </summary>
    public const double StampSeconds = 10.5;

    /// <summary>
    /// Holds factories instead of finished messages, because a message built while the table is
    /// initialized would carry the time of that moment and not the one a test sets later.
    /// </summary>
    public static IReadOnlyDictionary<string, (Func<NetMessage> Create, string Payload)> All { get; } =
        new Dictionary<string, (Func<NetMessage>, string)>
        {
            // The expected text shows where the forms differ. The connection state is written by
            // name, while other enumerations are written as numbers, such as Lobby as 6. The
            // switch byte 0x28 appears as 40, and an error cast from 200 stays 200. The handshake
            // is built as a client, so its own track id is used, and the red flag event takes an
            // id that its payload leaves out. Key order counts, since the payload is given as one
            // exact string.
            ["Kovarin.Net.NetworkConnectionMessage"] = (
                () => new NetworkConnectionMessage(NetworkConnectionMessage.ConnectionStates.PlayerQuit),
                """{"State":"PlayerQuit"}"""),
            ["Kovarin.Net.HandShakeConnectionMessage"] = (
                () => new HandShakeConnectionMessage("123639000000000000000", true, "TRACK-7"),
                """{"RaceID":"123639000000000000000","TrackID":"TRACK-7"}"""),
            ["Kovarin.Net.AppStateMessage"] = (
                () => new AppStateMessage(MobileAppState.Lobby, TransitionStyle.SlideForward, 123),
                """{"AppState":6,"TransitionStyle":1,"Id":123}"""),
            ["Kovarin.Net.AppEventMessage"] = (
                () => new AppEventMessage(AppEventType.ReadyToRace, true, 123),
                """{"Timestamp":10.5,"IsOrangePlayer":true,"Id":123,"EventType":5}"""),
            ["Kovarin.Net.SetRaceSettingsMessage"] = (
                () => new SetRaceSettingsMessage(new RaceSettings
                {
                    AIDifficulty = RaceSettings.Difficulty.MEDIUM,
                    HostColor = PlayerColor.Orange,
                    IsSinglePlayer = false,
                    LapCount = 5,
                    TrackColorId = 2,
                }),
                """{"Settings":{"AIDifficulty":1,"HostColor":0,"IsSinglePlayer":false,"LapCount":5,"TrackColorId":2}}"""),
            ["Kovarin.Net.TrackStateMessage"] = (
                () => new TrackStateMessage(
                    new TrackService.PlayerInfo
                    {
                        SwitchStatus = 0x28,
                        IsInPit = true,
                        IsPitDown = true,
                        Error = TrackErrorType.BadContact,
                        LapCount = 3,
                        LapCountOffset = 1,
                        LapTime = 2500.5f,
                        VoltageLevel = 300.25f,
                    },
                    new TrackService.PlayerInfo { CanLoopEngage = true, Error = (TrackErrorType)200 },
                    123),
                """{"OrangeInfo":{"SwitchStatus":40,"IsInPit":true,"IsPitDown":true,"IsLapSensorPressed":false,"CanLoopEngage":false,"DidPassLap":false,"DidLeavePit":false,"DidEnterPit":false,"Error":7,"LapCount":3,"LapCountOffset":1,"LapTime":2500.5,"VoltageLevel":300.25}"""
                + ""","BlueInfo":{"SwitchStatus":0,"IsInPit":false,"IsPitDown":false,"IsLapSensorPressed":false,"CanLoopEngage":true,"DidPassLap":false,"DidLeavePit":false,"DidEnterPit":false,"Error":200,"LapCount":0,"LapCountOffset":0,"LapTime":0,"VoltageLevel":0},"Id":123}"""),
            ["Kovarin.Net.SetPitDownMessage"] = (
                () => new SetPitDownMessage(true, false, 123),
                """{"Timestamp":10.5,"IsOrangePlayer":false,"Id":123,"NewValue":true}"""),
            ["Kovarin.Net.SetPitChargeMessage"] = (
                () => new SetPitChargeMessage(new TrackService.ChargeDescriptor { ChargeSpeed = 0.5f, MaintainCharge = true }, true, 123),
                """{"Timestamp":10.5,"IsOrangePlayer":true,"Id":123,"NewValue":{"ChargeSpeed":0.5,"MaintainCharge":true}}"""),
            ["Kovarin.Net.SetLoopMessage"] = (
                () => new SetLoopMessage(false, true, 123),
                """{"Timestamp":10.5,"IsOrangePlayer":true,"Id":123,"NewValue":false}"""),
            ["Kovarin.Net.SyncMessage"] = (
                () => new SyncMessage(-205, 123),
                """{"RandomSeed":-205,"Id":123}"""),
            ["Kovarin.Net.AttackEventMessage"] = (
                () => new AttackEventMessage(AttackEventType.LaunchedAttack, AttackType.Elemental_Strong, false, 123),
                """{"Timestamp":10.5,"IsOrangePlayer":false,"Id":123,"EventType":1,"AttackType":3}"""),
            ["Kovarin.Net.RedFlagEventMessage"] = (
                () => new RedFlagEventMessage(
                    new RedFlagMonitor.PlayerFlags { OrangeFlags = { RedFlag.CarMightBeOffTrack, RedFlag.CarPittedNotCharging } },
                    123),
                """{"Flags":{"OrangeFlags":[1,3],"BlueFlags":[]}}"""),
            ["Kovarin.Net.ClientInfoMessage"] = (
                () => new ClientInfoMessage("PIXEL 7", 123, 2),
                """{"Name":"PIXEL 7","Id":123,"Faction":2}"""),
        };

    /// <summary>
    /// Hands out names only, as plain strings that a test runner can show and tell apart; the
    /// factory and payload are found again in All by name. A new entry there becomes a case of each
    /// theory that uses this.
    /// </summary>
    public static TheoryData<string> TypeNames => new(All.Keys);
}
