namespace Kovarin.Utils;

/// <summary>
/// The local date and time the game's timestamps and pickup gates read. The wall clock in play; a headless run on a
/// fixed frame sets it to follow game time, so a race comes out the same however fast the frames run.
/// </summary>
public static class GameClock
{
    public static readonly Func<DateTime> WallClock = static () => DateTime.Now;

    public static Func<DateTime> Now { get; set; } = WallClock;

    public static void Reset() => Now = WallClock;
}
