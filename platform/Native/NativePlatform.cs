using Platform.Ble;
using Platform.Java;

namespace Platform.Native;

/// <summary>The app's Android plug-in on the desktop: its Java class names, and the desktop classes behind them.</summary>
public static class NativePlatform
{
    public const string ShareClassName = "com.zentaplex.core.NativeShare";
    public const string AudioClassName = "com.zentaplex.core.NativeAudio";
    public const string BroadcastClassName = "com.zentaplex.core.NativeBroadcast";
    public const string PermissionClassName = "com.zentaplex.core.permission.NativePermission";
    public const string PermissionCallbackInterface = "com.zentaplex.core.permission.PermissionCallback";

    /// <summary>Makes the plug-in's classes reachable through the Java bridge. Calling it again is harmless.</summary>
    public static void RegisterAll()
    {
        JavaClassRegistry.Register(ShareClassName, typeof(DesktopNativeShare));
        JavaClassRegistry.Register(AudioClassName, typeof(DesktopNativeAudio));
        JavaClassRegistry.Register(BroadcastClassName, typeof(DesktopNativeBroadcast));
        JavaClassRegistry.Register<DesktopNativePermission>(PermissionClassName);
        BlePlugin.Register();
    }
}
