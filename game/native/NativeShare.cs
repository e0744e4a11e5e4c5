using Platform.Java;

namespace Kovarin.Native;

/// <summary>
/// The game's bridge to the app's own plug-in. Each call opens the plug-in class, calls one static method and
/// releases the class again; a failure inside the plug-in, or a missing plug-in, reaches the caller. Main thread.
/// </summary>
public static class NativeShare
{
    public const string ClassName = "com.zentaplex.core.NativeShare";
    public const string AudioClassName = "com.zentaplex.core.NativeAudio";
    private const string BroadcastClassName = "com.zentaplex.core.NativeBroadcast";

    /// <summary>The device language, such as "en_US" or "es-MX"; null when the plug-in has none.</summary>
    public static string? GetDeviceLanguage() => Call<string?>(ClassName, "getDeviceLanguage");

    /// <summary>Whether <paramref name="size"/> bytes can be stored.</summary>
    public static bool IsSpaceAvailable(int size) => Call<bool>(ClassName, "isSpaceAvailable", size);

    /// <summary>The Wi-Fi network's name; empty or null when there is none.</summary>
    public static string? GetWifiName() => Call<string?>(ClassName, "getWifiName");

    public static void OpenWifiSettings() => Call(ClassName, "openWifiSettings");

    public static void OpenPrivacySettings() => Call(ClassName, "openPrivacySettings");

    public static void SetBroadcastReception(bool isEnabled) =>
        Call(BroadcastClassName, isEnabled ? "enableBroadcastReception" : "disableBroadcastReception");

    public static bool HasPermission(string permissionStr) => Call<bool>(ClassName, "hasPermission", permissionStr);

    public static void ClearPreferences() => Call(ClassName, "clearPreferences");

    public static void ShowToast(string message) => Call(ClassName, "showToast", message);

    public static void ShowAlert(string message) => Call(ClassName, "showAlert", message);

    public static void CopyStringToClipboard(string cpyStr) => Call(ClassName, "copyToClipboard", cpyStr);

    public static void SaveMedia(byte[] bytes, MediaType type, string title, string description, Action<bool>? completionHandler)
    {
        bool saved = Call<bool>(ClassName, "saveMedia", bytes, title, description, type.GetMediaTypeString());
        completionHandler?.Invoke(saved);
    }

    public static void SaveMedia(string path, MediaType type, string title, Action<bool>? completionHandler)
    {
        bool saved = Call<bool>(ClassName, "saveMedia", path, title, type.GetMediaTypeString());
        completionHandler?.Invoke(saved);
    }

    public static void ShareMedia(byte[] bytes, MediaType type, string shareSheetTitle, string subject, string body) =>
        Call(ClassName, "shareMedia", bytes, type.GetMediaTypeString(), shareSheetTitle, subject, body);

    public static void ShareMedia(string path, MediaType type, string shareSheetTitle, string subject, string body) =>
        Call(ClassName, "shareMedia", path, type.GetMediaTypeString(), shareSheetTitle, subject, body);

    /// <summary>Mutes or unmutes the device; <paramref name="volume"/> is not passed on.</summary>
    public static void SetMute(float volume, bool muted, Action<bool>? completionHandler)
    {
        bool done = Call<bool>(AudioClassName, muted ? "Mute" : "UnMute");
        completionHandler?.Invoke(done);
    }

    /// <summary>The desktop edition always has its simulated AR camera.</summary>
    public static bool HasAvailableCamera() => true;

    public static void RequestVideoAccess(Action<bool>? completionHandler) => completionHandler?.Invoke(HasPermission("camera"));

    /// <summary>The desktop edition lists no microphone.</summary>
    public static void RequestAudioAccess(Action<bool>? completionHandler) => completionHandler?.Invoke(false);

    private static TResult Call<TResult>(string className, string method, params object?[] args)
    {
        using var plugin = new AndroidJavaClass(className);
        return plugin.CallStatic<TResult>(method, args);
    }

    private static void Call(string className, string method, params object?[] args)
    {
        using var plugin = new AndroidJavaClass(className);
        plugin.CallStatic(method, args);
    }
}
