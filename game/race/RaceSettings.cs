namespace Kovarin;

/// <summary>
/// The race set-up both phones share; the host sends it when the lobby is confirmed. It is also the one place
/// where a lane colour becomes a car of this player's view and back. Public fields, in this order, are its wire form.
/// </summary>
[Serializable]
public sealed class RaceSettings
{
    public enum Difficulty
    {
        EASY = 0,
        MEDIUM = 1,
        HARD = 2,
    }

    private static RaceSettings? _current;

    public Difficulty AIDifficulty;
    public PlayerColor HostColor;
    public bool IsSinglePlayer;
    public int LapCount;
    public int TrackColorId;

    /// <summary>The current settings; main thread. They outlive scene loads.</summary>
    public static RaceSettings I => _current ??= new RaceSettings();

    /// <summary>Whether this phone's own car runs in the orange lane.</summary>
    public bool IsOrange => IsOwnerOrange(Ownership.Mine);

    /// <summary>Makes <paramref name="settings"/> the current settings (the instance itself, not a copy).</summary>
    public static void UpdateSettings(RaceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _current = settings;
    }

    /// <summary>
    /// The host's own car runs in the host colour's lane, the guest's own car in the other one, and the
    /// opponent's car in the lane this phone's car does not use.
    /// </summary>
    public bool IsOwnerOrange(Ownership ownership) =>
        (ownership == Ownership.Mine) ^ (HostColor == PlayerColor.Orange) ^ HostRole.IsHost();

    public Ownership GetOwnership(bool isOrange) => isOrange == IsOwnerOrange(Ownership.Mine) ? Ownership.Mine : Ownership.Theirs;

    /// <summary>Forgets the current settings (tests).</summary>
    internal static void Reset() => _current = null;
}
