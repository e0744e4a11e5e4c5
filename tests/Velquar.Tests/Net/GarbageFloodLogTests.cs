using Engine;

namespace Velquar.Tests.Net;

/// <summary>A peer that floods the link with frames that cannot be read fills neither the console nor the log file.</summary>
public sealed class GarbageFloodLogTests
{
    [Fact]
    public void Fifteen_seconds_of_garbage_frames_leave_a_few_lines_with_counts()
    {
        string dir = Directory.CreateTempSubdirectory("velquar-flood-").FullName;
        string path = Path.Combine(dir, "velquar.log");
        try
        {
            using var f = new NetServiceFixture(phoneId: 5);
            f.ConnectAsGuest();
            Debug.SetLogFile(path);
            const int seconds = 15, perFrame = 120;
            for (int frame = 0; frame < seconds / NetServiceFixture.FrameTime; frame++)
            {
                for (int i = 0; i < perFrame; i++) f.Peer.SendRaw([0xFF, 0xFE, (byte)i]);
                f.Step();
            }
            Debug.SetLogFile(null);

            const string dropped = "NetService.Dispatch: frame is not UTF-8 text";
            int sent = seconds * 60 * perFrame;
            Assert.Equal(sent, f.Lines(LogType.Error).Count(l => l == dropped));
            string[] written = File.ReadAllLines(path).Where(l => l.Contains(dropped, StringComparison.Ordinal)).ToArray();
            // About one line and one count a second; the counts add up to every frame dropped.
            Assert.InRange(written.Length, 2, 2 * (seconds + 1));
            int counted = written.Sum(l => l.EndsWith(" times)", StringComparison.Ordinal)
                ? int.Parse(l[(l.LastIndexOf("(repeated ", StringComparison.Ordinal) + 10)..^7], System.Globalization.CultureInfo.InvariantCulture)
                : 1);
            Assert.Equal(sent, counted);
            Assert.True(f.Peer.IsConnected, "the flood cost the connection");
        }
        finally
        {
            Debug.SetLogFile(null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
