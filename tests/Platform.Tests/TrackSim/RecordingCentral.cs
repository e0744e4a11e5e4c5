/*
 * Turns the track's callbacks into lists a test can read afterwards: link and firmware outcomes as
 * text in call order, notified packets as raw bytes, and progress as percentages. Statuses decodes
 * the stored packets afresh on each enumeration and LapSensorPairs counts on top of it, so
 * clearing Packets also resets what both report.
 */
using Platform.TrackSim;

namespace Platform.Tests.TrackSim;

/// <summary>The phone side of a link that writes down what the track told it.</summary>
public sealed class RecordingCentral : ITrackCentral
{
    public List<string> Events { get; } = [];

    public List<byte[]> Packets { get; } = [];

    public List<int> Progress { get; } = [];

    public void OnConnected(bool secured) => Events.Add(secured ? "connected secured" : "connected non-secure");

    public void OnSessionRejected(bool wrongKey) => Events.Add(wrongKey ? "session rejected: key" : "session rejected");

    public void OnLinkLost() => Events.Add("link lost");

    public void OnNotified(ReadOnlySpan<byte> packet) => Packets.Add(packet.ToArray());

    public void OnFirmwareProgress(int percent) => Progress.Add(percent);

    public void OnFirmwareSucceeded() => Events.Add("firmware succeeded");

    public void OnFirmwareFailed() => Events.Add("firmware failed");

    public IEnumerable<StatusPacket.LaneStatus> Statuses(TrackLane lane)
    {
        foreach (byte[] packet in Packets)
        {
            // Packets that do not decode as a status are skipped, so there can be fewer statuses
            // than packets.
            if (StatusPacket.TryDecode(packet, lane, out var status)) yield return status;
        }
    }

    /// <summary>Press-then-release pairs of the lane's lap sensor across the status packets.</summary>
    public int LapSensorPairs(TrackLane lane)
    {
        int pairs = 0;
        bool pressed = false;
        foreach (var status in Statuses(lane))
        {
            bool now = (status.Switches & StatusPacket.LapSensorBit) != 0;
            // Counts on release: readings 0, 1, 1, 0, 1 give one pair, because the last press has
            // no release yet.
            if (pressed && !now) pairs++;
            pressed = now;
        }
        return pairs;
    }
}
