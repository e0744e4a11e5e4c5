using Platform.Java;
using Platform.Native;

namespace Velquar.Tests.Net;

/// <summary>Stands in for the plug-in's broadcast class and records each reception switch the game makes.</summary>
public static class RecordingBroadcastPlugin
{
    private static bool _replacedDesktopClass;

    public static List<bool> Switches { get; } = [];

    /// <summary>Puts this class behind the plug-in's broadcast class, with no switches recorded yet.</summary>
    public static void Install()
    {
        Switches.Clear();
        _replacedDesktopClass = JavaClassRegistry.IsRegistered(NativePlatform.BroadcastClassName);
        JavaClassRegistry.Register(NativePlatform.BroadcastClassName, typeof(RecordingBroadcastPlugin));
    }

    /// <summary>Puts back the desktop class when it was there before, or nothing.</summary>
    public static void Uninstall()
    {
        if (_replacedDesktopClass) JavaClassRegistry.Register(NativePlatform.BroadcastClassName, typeof(DesktopNativeBroadcast));
        else JavaClassRegistry.Unregister(NativePlatform.BroadcastClassName);
    }

    [JavaMethod("enableBroadcastReception")]
    public static void EnableBroadcastReception() => Switches.Add(true);

    [JavaMethod("disableBroadcastReception")]
    public static void DisableBroadcastReception() => Switches.Add(false);
}
