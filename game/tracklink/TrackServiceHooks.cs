namespace Kovarin.Service;

/// <summary>
/// What the track model needs of parts built elsewhere: the track link, the voice-overs,
/// the minigame service and the connection service's firmware-check flag. Each owner replaces its entry when it
/// exists; until then the defaults below stand in.
/// </summary>
public static class TrackServiceHooks
{
    /// <summary>The track link bound at set-up; none until the connection service exists.</summary>
    public static Func<IBluetoothInterface?> FindTrackLink { get; set; } = static () => null;

    /// <summary>Plays a voice-over.</summary>
    public static Action<SFXType> PlayVoiceOver { get; set; } = DefaultPlayVoiceOver;

    /// <summary>Whether a minigame runs now.</summary>
    public static Func<bool> IsMinigameActive { get; set; } = DefaultIsMinigameActive;

    /// <summary>The connection service asks for the track's firmware version to be taken again.</summary>
    public static Func<bool> NeedsFirmwareCheck { get; set; } = static () => false;

    /// <summary>Puts every entry back to its default.</summary>
    public static void Reset()
    {
        FindTrackLink = static () => null;
        PlayVoiceOver = DefaultPlayVoiceOver;
        IsMinigameActive = DefaultIsMinigameActive;
        NeedsFirmwareCheck = static () => false;
    }

    private static void DefaultPlayVoiceOver(SFXType type) => AudioService.I?.PlayVoiceOver(type);

    private static bool DefaultIsMinigameActive() => MinigameService.I?.ActiveMinigame() ?? false;
}
