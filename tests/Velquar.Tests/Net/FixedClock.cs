using Kovarin.Net;

namespace Velquar.Tests.Net;

/// <summary>Sets the local clock that stamps player events; puts the real one back on dispose.</summary>
internal sealed class FixedClock : IDisposable
{
    public static readonly DateTime Epoch = new(2018, 1, 15, 0, 0, 0, DateTimeKind.Local);

    public FixedClock(DateTime now) => PlayerEventMessage.LocalNow = () => now;

    public static FixedClock SecondsAfterEpoch(double seconds) => new(Epoch.AddSeconds(seconds));

    public void Dispose() => PlayerEventMessage.LocalNow = static () => Kovarin.Utils.GameClock.Now();
}
