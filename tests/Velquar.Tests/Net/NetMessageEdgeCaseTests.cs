/*
 * Covers the corners of single message classes: escaping, missing keys, default values, time
 * stamps and the packet size limit. Most tests build a message from values or from a JSON string
 * and compare its fields or its serialized text, and the size tests go through
 * NetMessageCatalogue. The clock that stamps player events is static, so tests that set it do so
 * through FixedClock, and Dispose puts the real one back after each test.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using States = Kovarin.Net.NetworkConnectionMessage.ConnectionStates;

namespace Velquar.Tests.Net;

public sealed class NetMessageEdgeCaseTests : IDisposable
{
    public void Dispose()
    {
        PlayerEventMessage.LocalNow = static () => Kovarin.Utils.GameClock.Now();
    }

    [Theory]
    [InlineData("\u00c9", """{"Name":"\u00c9","Id":123}""")]
    [InlineData("A\"B\\C", """{"Name":"A\"B\\C","Id":123}""")]
    [InlineData("HTTP://X//Y", """{"Name":"HTTP://X//Y","Id":123}""")]
    [InlineData("TAB\tEND", """{"Name":"TAB\tEND","Id":123}""")]
    public void A_device_name_is_escaped_on_the_way_out_and_read_back_whole(string name, string payload)
    {
        Assert.Equal(payload, new DiscoveryMessage(name, 123).Serialize());

        Assert.True(NetMessageCatalogue.TryParseDiscovery(Encoding.UTF8.GetBytes(payload), out DiscoveryMessage? read, out string? error), error);
        Assert.Equal((name, 123), (read.Name, read.Id));
    }

    [Theory]
    [InlineData("""{"State":"NoWifi"}""", States.NoWifi)]
    [InlineData("""{"State":"1"}""", States.NoWifi)]
    [InlineData("""{"State":"-1"}""", States.None)]
    [InlineData("""{"State":"None"}""", States.None)]
    [InlineData("""{"State":"PlayerQuit"}""", States.PlayerQuit)]
    public void A_connection_state_reads_from_its_name_or_its_number(string payload, States expected)
    {
        // A quoted number is taken as the value of the enumeration, so "1" gives NoWifi and "-1"
        // gives None. Writing uses the name in either case.
        Assert.Equal(expected, new NetworkConnectionMessage(payload).State);
        Assert.Equal("""{"State":"NoWifi"}""", new NetworkConnectionMessage(States.NoWifi).Serialize());
    }

    [Theory]
    [InlineData(123)]
    [InlineData(-1)]
    public void A_red_flag_event_carries_no_id(int id)
    {
        // The id is accepted by the constructor but does not reach the payload, so both cases
        // expect the same text.
        var message = new RedFlagEventMessage(new RedFlagMonitor.PlayerFlags { BlueFlags = { RedFlag.CarOffTrack } }, id);

        Assert.Equal("""{"Flags":{"OrangeFlags":[],"BlueFlags":[2]}}""", message.Serialize());
    }

    [Fact]
    public void Race_settings_without_a_lap_count_have_zero_laps()
    {
        var message = new SetRaceSettingsMessage("""{"Settings":{"AIDifficulty":2,"HostColor":1,"IsSinglePlayer":true,"TrackColorId":3}}""");

        Assert.Equal(
            (RaceSettings.Difficulty.HARD, PlayerColor.Blue, true, 0, 3),
            (message.Settings.AIDifficulty, message.Settings.HostColor, message.Settings.IsSinglePlayer, message.Settings.LapCount, message.Settings.TrackColorId));
    }

    [Fact]
    public void A_new_player_event_is_stamped_in_whole_milliseconds_since_the_epoch()
    {
        // The stamp is taken in the constructor, so the message has to be created inside the using
        // block.
        using (FixedClock.SecondsAfterEpoch(10.5))
            Assert.Equal(10.5f, new SetLoopMessage(true, true, 1).Timestamp);

        // 0.9 ms past a whole day: the fraction of a millisecond is dropped before the division.
        using (new FixedClock(FixedClock.Epoch.AddDays(1).AddTicks(9_000)))
            Assert.Equal(86400f, new AppEventMessage(AppEventType.PauseRace, false, 1).Timestamp);
    }

    [Fact]
    public void A_received_player_event_keeps_the_senders_time_stamp()
    {
        // The clock is set far from the 7.25 in the payload, so a message that stamped itself
        // again on arrival would show 5000.
        using var clock = FixedClock.SecondsAfterEpoch(5000);

        var received = new SetPitDownMessage("""{"Timestamp":7.25,"IsOrangePlayer":true,"Id":9,"NewValue":true}""");

        Assert.Equal((7.25f, true, 9, true), (received.Timestamp, received.IsOrangePlayer, received.Id, received.NewValue));
    }

    /// <summary>
    /// The default here is a speed of 1 and not the 0 that other missing numbers read as, so a
    /// request without a value still charges.
    /// </summary>
    [Fact]
    public void A_charge_request_without_a_value_reads_as_full_speed()
    {
        var received = new SetPitChargeMessage("""{"Timestamp":1,"IsOrangePlayer":false,"Id":4}""");

        Assert.Equal((1f, false), (received.NewValue.ChargeSpeed, received.NewValue.MaintainCharge));
    }

    [Fact]
    public void The_host_handshake_carries_the_analytics_track_id_and_always_both_keys()
    {
        using var engine = new HeadlessHost(1f / 60f);
        var analytics = new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>();
        // The host takes its track id from this component and disregards the constructor argument,
        // whereas the client uses the argument. The id therefore has to be set before the host
        // message is built.
        analytics.track_id = "HOST-TRACK";

        var host = new HandShakeConnectionMessage("RACE-1", isClient: false, "ignored");
        var client = new HandShakeConnectionMessage("RACE-1", isClient: true, "CLIENT-TRACK");
        var received = new HandShakeConnectionMessage(host.Serialize());

        Assert.Equal("""{"RaceID":"RACE-1","TrackID":"HOST-TRACK"}""", host.Serialize());
        Assert.Equal("CLIENT-TRACK", client.TrackID);
        // IsClient is not part of the payload, so a received handshake reads as false whichever
        // side sent it.
        Assert.Equal(("RACE-1", "HOST-TRACK", false), (received.RaceID, received.TrackID, received.IsClient));
        Assert.Equal("""{"RaceID":"","TrackID":""}""", new HandShakeConnectionMessage("{}").Serialize());
    }

    [Fact]
    public void Missing_keys_of_own_json_payloads_read_as_zero_or_empty()
    {
        var sync = new SyncMessage("{}");
        // An explicit null counts the same as an absent key and gives 0.
        var info = new ClientInfoMessage("""{"Id":null}""");

        Assert.Equal((0, 0), (sync.RandomSeed, sync.Id));
        Assert.Equal(("", 0, 0), (info.Name, info.Id, info.Faction));
    }

    [Fact]
    public void The_largest_track_state_frame_fits_into_one_packet()
    {
        // Each field gets a value with a long text: 255 for the bytes, the 11 characters of
        // int.MinValue and the longest float found. The booleans stay at their default, since
        // "false" is one letter longer than "true".
        float longest = LongestFloat();
        TrackService.PlayerInfo Worst() => new()
        {
            SwitchStatus = byte.MaxValue,
            Error = (TrackErrorType)byte.MaxValue,
            LapCount = int.MinValue,
            LapCountOffset = int.MinValue,
            LapTime = longest,
            VoltageLevel = longest,
        };

        byte[] frame = NetMessageCatalogue.BuildFrame(new TrackStateMessage(Worst(), Worst(), int.MinValue));

        Assert.InRange(frame.Length, 1, NetMessageCatalogue.MaxFrameSize);
        Assert.True(NetMessageCatalogue.TryParseFrame(frame, out _, out string? error), error);
    }

    [Fact]
    public void A_frame_of_exactly_one_packet_is_read_and_one_byte_more_is_refused()
    {
        string head = "Kovarin.Net.SyncMessage\n{\"RandomSeed\":1,\"Id\":2";
        // Pads with spaces inside the object, where JSON allows them, up to exactly the size asked
        // for. The 3 stands for the closing brace and two line breaks: with a head of 46
        // characters, a size of 1024 takes 975 spaces. The text is ASCII, so characters and bytes
        // agree.
        string Frame(int size) => head + new string(' ', size - head.Length - 3) + "}\n\n";

        Assert.True(NetMessageCatalogue.TryParseFrame(Encoding.UTF8.GetBytes(Frame(1024)), out _, out string? error), error);
        Assert.False(NetMessageCatalogue.TryParseFrame(Encoding.UTF8.GetBytes(Frame(1025)), out _, out error));
        Assert.Contains("1025 bytes", error);
    }

    [Fact]
    public void Anything_after_the_payload_line_is_ignored()
    {
        // The extra text starts after the line break that ends the payload, so it is not part of
        // the JSON at all.
        byte[] frame = Encoding.UTF8.GetBytes("Kovarin.Net.SyncMessage\n{\"RandomSeed\":4,\"Id\":5}\nmore\nlines");

        Assert.True(NetMessageCatalogue.TryParseFrame(frame, out NetMessage? message, out string? error), error);
        Assert.Equal(4, Assert.IsType<SyncMessage>(message).RandomSeed);
    }

    [Fact]
    public void A_frame_too_large_to_send_is_refused_at_the_sender()
    {
        // The two ids alone make 1200 bytes, more than the 1024 of a packet, and the sender gets
        // an exception instead of a shortened frame.
        var handshake = new HandShakeConnectionMessage(new string('R', 600), true, new string('T', 600));

        Assert.Throws<ArgumentException>(() => NetMessageCatalogue.BuildFrame(handshake));
    }

    /// <summary>The float of the longest shortest-round-trip text among the large and tiny negative magnitudes.</summary>
    private static float LongestFloat()
    {
        float best = float.MinValue;
        int bestLength = 0;
        // Both starts are negative for the extra minus sign, and have a two-digit exponent that
        // lengthens the text further.
        foreach (int start in new[] { BitConverter.SingleToInt32Bits(float.MinValue), BitConverter.SingleToInt32Bits(-1.2e-38f) })
        {
            for (int i = 0; i < 5000; i++)
            {
                // Lowering the bits of a negative float by one gives its neighbour nearer to zero,
                // so the walk from float.MinValue moves away from infinity. Neighbours differ in
                // how many digits their shortest exact text needs, which is why 5000 are tried
                // from each start.
                float f = BitConverter.Int32BitsToSingle(start - i);
                int length = f.ToString("R", System.Globalization.CultureInfo.InvariantCulture).Length;
                // The length must be strictly greater, so the first of several equally long values
                // is kept.
                if (float.IsFinite(f) && length > bestLength)
                    (best, bestLength) = (f, length);
            }
        }
        return best;
    }
}
