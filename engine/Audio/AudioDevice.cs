namespace Engine;

/// <summary>
/// The device every audio source plays on. Silent until a host opens a sound card, so headless runs and
/// machines without one keep the same clip timing.
/// </summary>
public static class AudioDevice
{
    private static IAudioDevice _current = SilentAudioDevice.Instance;

    public static IAudioDevice Current => _current;

    /// <summary>Plays on <paramref name="device"/> from now on; the device used before is closed.</summary>
    public static void Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, _current)) return;
        var previous = _current;
        _current = device;
        previous.Dispose();
    }

    /// <summary>Opens the sound card through Raylib, or stays silent when that fails. True when sound is heard.</summary>
    public static bool OpenSoundCard()
    {
        var device = RaylibAudioDevice.TryOpen();
        if (device is null) return false;
        Use(device);
        return true;
    }

    /// <summary>Closes the device and goes back to the silent one.</summary>
    public static void Close() => Use(SilentAudioDevice.Instance);
}
