using Engine.Serialization;

namespace Kovarin.Net;

/// <summary>The race settings that one phone confirmed, for both phones.</summary>
public sealed class SetRaceSettingsMessage : NetMessage
{
    public RaceSettings Settings = new();

    public SetRaceSettingsMessage(RaceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
    }

    /// <summary>Missing keys leave the settings' fields at 0 or false.</summary>
    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">The difficulty or the host colour is out of range.</exception>
    public SetRaceSettingsMessage(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        JsonUtility.FromJsonOverwrite(payload, this);
        PayloadGuard.Defined(Settings.AIDifficulty, "Settings.AIDifficulty");
        PayloadGuard.Defined(Settings.HostColor, "Settings.HostColor");
    }

    public override string Serialize() => JsonUtility.ToJson(this);
}
