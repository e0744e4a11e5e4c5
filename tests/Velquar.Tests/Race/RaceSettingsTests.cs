/*
 * Pins down the race settings that host and guest share: their defaults, the mapping between car
 * owner and lane, and the form in which they are sent. The lane mapping combines the stored host
 * colour with HostRole.IsHost, a replaceable static delegate that the tests swap to play either
 * role. Field names, field order and enum numbers are checked as a contract, because a change in
 * them alters the JSON. Settings and role are static, so Dispose puts both back.
 */
using System.Reflection;
using Kovarin;

namespace Velquar.Tests.Race;

public sealed class RaceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a guest role
    /// or adopted settings don't reach the next case.
    /// </summary>
    public void Dispose()
    {
        HostRole.IsHost = static () => true;
        RaceSettings.Reset();
    }

    [Fact]
    public void The_first_settings_are_easy_orange_multiplayer_with_no_laps()
    {
        RaceSettings.Reset();
        var s = RaceSettings.I;

        Assert.Same(s, RaceSettings.I);
        Assert.Equal(
            (RaceSettings.Difficulty.EASY, PlayerColor.Orange, false, 0, 0),
            (s.AIDifficulty, s.HostColor, s.IsSinglePlayer, s.LapCount, s.TrackColorId));
    }

    /// <summary>
    /// The object is taken over by reference, not copied, so a caller that changes it afterwards
    /// changes the current settings too.
    /// </summary>
    [Fact]
    public void UpdateSettings_adopts_the_instance_itself()
    {
        var received = new RaceSettings { LapCount = 10 };
        RaceSettings.UpdateSettings(received);

        Assert.Same(received, RaceSettings.I);
    }

    /// <summary>
    /// This phone's car is orange when being host and the host colour being orange are both true or
    /// both false: a guest whose host chose blue gets orange. GetOwnership is the inverse, from
    /// lane to owner.
    /// </summary>
    [Theory]
    [InlineData(true, PlayerColor.Orange, true)]
    [InlineData(true, PlayerColor.Blue, false)]
    [InlineData(false, PlayerColor.Orange, false)]
    [InlineData(false, PlayerColor.Blue, true)]
    public void Each_car_runs_in_the_lane_the_host_role_and_host_colour_give(bool isHost, PlayerColor hostColor, bool mineIsOrange)
    {
        HostRole.IsHost = () => isHost;
        var s = new RaceSettings { HostColor = hostColor };

        Assert.Equal(mineIsOrange, s.IsOrange);
        Assert.Equal(mineIsOrange, s.IsOwnerOrange(Ownership.Mine));
        Assert.Equal(!mineIsOrange, s.IsOwnerOrange(Ownership.Theirs));
        Assert.Equal(mineIsOrange ? Ownership.Mine : Ownership.Theirs, s.GetOwnership(true));
        Assert.Equal(mineIsOrange ? Ownership.Theirs : Ownership.Mine, s.GetOwnership(false));
    }

    /// <summary>
    /// The lambda captures the variable itself, so changing isHost switches the role without a new
    /// delegate. A lane cached when the settings were created would fail here.
    /// </summary>
    [Fact]
    public void The_mapping_follows_the_host_role_at_each_call()
    {
        bool isHost = true;
        HostRole.IsHost = () => isHost;
        var s = new RaceSettings { HostColor = PlayerColor.Orange };
        Assert.True(s.IsOrange);

        isHost = false;
        Assert.False(s.IsOrange);
        Assert.Equal(Ownership.Theirs, s.GetOwnership(true));
    }

    /// <summary>
    /// Adding, renaming or reordering a public instance field fails this test, as does giving an
    /// enum another underlying type than int.
    /// </summary>
    [Fact]
    public void The_wire_form_is_five_public_fields_in_order_with_int_enums()
    {
        var fields = typeof(RaceSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

        Assert.Equal(
            new[] { "AIDifficulty", "HostColor", "IsSinglePlayer", "LapCount", "TrackColorId" },
            fields.Select(f => f.Name));
        Assert.Equal(
            new[] { typeof(int), typeof(int), typeof(bool), typeof(int), typeof(int) },
            fields.Select(f => f.FieldType.IsEnum ? Enum.GetUnderlyingType(f.FieldType) : f.FieldType));
    }

    /// <summary>
    /// JSON carries enums as numbers, so a member inserted before others would shift their meaning
    /// for the receiver. The first three enums are pinned completely, the attack enums by selected
    /// members.
    /// </summary>
    [Fact]
    public void Enumerations_keep_their_wire_values()
    {
        Assert.Equal(new[] { 0, 1 }, Enum.GetValues<Ownership>().Select(v => (int)v));
        Assert.Equal(new[] { 0, 1 }, Enum.GetValues<PlayerColor>().Select(v => (int)v));
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<RaceSettings.Difficulty>().Select(v => (int)v));
        Assert.Equal(7, (int)AttackType.Trap_LapLoss);
        Assert.Equal(5, (int)AttackEventType.RecoveredFromAttack);
        Assert.Equal(7, (int)AttackEventType.AttackSpawned);
    }

    /// <summary>
    /// Nests the settings under a key, as a message with a settings field would.
    /// </summary>
    private sealed class SettingsEnvelope
    {
        public RaceSettings Settings = new();
    }

    [Fact]
    public void WireFormIsTheEnginesPublicFieldJson()
    {
        var envelope = new SettingsEnvelope
        {
            Settings = new RaceSettings
            {
                AIDifficulty = RaceSettings.Difficulty.MEDIUM,
                HostColor = PlayerColor.Blue,
                IsSinglePlayer = true,
                LapCount = 10,
                TrackColorId = 2,
            },
        };
        // The text is compared exactly, so field order and the absence of spaces count too; MEDIUM
        // and Blue are both written as 1.
        const string wire = "{\"Settings\":{\"AIDifficulty\":1,\"HostColor\":1,\"IsSinglePlayer\":true,\"LapCount\":10,\"TrackColorId\":2}}";
        Assert.Equal(wire, Engine.Serialization.JsonUtility.ToJson(envelope));
        // With LapCount cut out the text still parses: the absent field reads as 0 and the others
        // keep their sent values.
        var back = Engine.Serialization.JsonUtility.FromJson<SettingsEnvelope>(wire.Replace(",\"LapCount\":10", ""));
        Assert.Equal(0, back.Settings.LapCount);
        Assert.Equal(PlayerColor.Blue, back.Settings.HostColor);
    }
}
