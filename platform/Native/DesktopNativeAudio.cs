using Platform.Java;

namespace Platform.Native;

/// <summary>The desktop side of "com.zentaplex.core.NativeAudio": the desktop has no system mute to switch.</summary>
public static class DesktopNativeAudio
{
    [JavaMethod("Mute")]
    public static bool Mute() => false;

    [JavaMethod("UnMute")]
    public static bool UnMute() => false;
}
