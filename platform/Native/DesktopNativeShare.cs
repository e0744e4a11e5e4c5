/*
 * Answers the share plug-in's Java calls with what a desktop can offer, reached by Java method
 * name once NativePlatform.RegisterAll has registered the class. Language, free space and network
 * name are worked out from the running system, and the network answer is cached behind a lock. The
 * media, clipboard, toast, alert and preference calls do nothing but log through NotAvailable.
 * Where the system cannot be queried, the answer leans towards letting the game go on: there is
 * room, there is a network.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Engine;
using Platform.Java;

namespace Platform.Native;

/// <summary>The desktop side of "com.zentaplex.core.NativeShare". Nothing here throws into the game.</summary>
public static class DesktopNativeShare
{
    /// <summary>Seen by "getWifiName" when nothing is configured and a network interface is up.</summary>
    public const string DefaultNetworkName = "LAN";

    private const long NetworkCheckIntervalMs = 1000;

    /// <summary>
    /// Guards the two fields below, which must change together: the cached name and the tick count
    /// at which it was found.
    /// </summary>
    private static readonly object NetworkGate = new();
    private static long _networkCheckedAt;
    /// <summary>
    /// Null means the interfaces have not been looked at yet. An empty string is a real, cached
    /// answer: looked, and nothing was up.
    /// </summary>
    private static string? _detectedNetwork;

    /// <summary>The network name "getWifiName" reports; starts from VELQUAR_WIFI_NAME. Empty or null: detect.</summary>
    public static string? ConfiguredWifiName { get; set; } = Environment.GetEnvironmentVariable("VELQUAR_WIFI_NAME");

    /// <summary>The UI culture's name, such as "en-US" or "es-MX".</summary>
    [JavaMethod("getDeviceLanguage")]
    public static string GetDeviceLanguage()
    {
        // The invariant culture has an empty name, which is what the length test below turns into
        // "en-US".
        string name = CultureInfo.CurrentUICulture.Name;
        return name.Length >= 2 ? name : "en-US";
    }

    /// <summary>Whether the drive holding the data folder has <paramref name="bytes"/> free; true when that cannot be told.</summary>
    [JavaMethod("isSpaceAvailable")]
    public static bool IsSpaceAvailable(int bytes)
    {
        try
        {
            // The path is made absolute first because DriveOf compares it with drive roots from
            // its first character.
            DriveInfo? drive = DriveOf(Path.GetFullPath(Application.PersistentDataPath));
            return drive is null || drive.AvailableFreeSpace >= bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("NativeShare: free space unknown (" + e.Message + "), assuming there is room");
            return true;
        }
    }

    /// <summary>The configured network name, else "LAN" while a non-loopback interface is up, else empty.</summary>
    [JavaMethod("getWifiName")]
    public static string GetWifiName()
    {
        // Read once into a local, so a change of the property between the test and the return
        // cannot slip a null through.
        string? configured = ConfiguredWifiName;
        if (!string.IsNullOrEmpty(configured)) return configured;
        lock (NetworkGate)
        {
            // The search screen asks every frame; the interface list is looked at once a second at most.
            long now = Environment.TickCount64;
            // With a check at tick 5000, calls up to 5999 get the cached name and a call at 6000
            // looks again. A change of network can therefore show up to a second late.
            if (_detectedNetwork is null || now - _networkCheckedAt >= NetworkCheckIntervalMs)
            {
                _detectedNetwork = DetectNetwork();
                // Set only after detection returns, so if it throws, the old time stays and the
                // next call tries again.
                _networkCheckedAt = now;
            }
            return _detectedNetwork;
        }
    }

    [JavaMethod("openWifiSettings")]
    public static void OpenWifiSettings() => Debug.Log("NativeShare: openWifiSettings (the desktop has no network settings page to open)");

    [JavaMethod("openPrivacySettings")]
    public static void OpenPrivacySettings() => Debug.Log("NativeShare: openPrivacySettings (the desktop has no app settings page to open)");

    [JavaMethod("hasPermission")]
    public static bool HasPermission(string permission) => true;

    [JavaMethod("clearPreferences")]
    public static void ClearPreferences() => NotAvailable("clearPreferences");

    [JavaMethod("showToast")]
    public static void ShowToast(string message) => NotAvailable("showToast");

    [JavaMethod("showAlert")]
    public static void ShowAlert(string message) => NotAvailable("showAlert");

    [JavaMethod("copyToClipboard")]
    public static void CopyToClipboard(string text) => NotAvailable("copyToClipboard");

    /// <summary>
    /// Both saveMedia overloads share one Java name, and the bridge picks by the arguments: four
    /// starting with a byte array here, three starting with a path below.
    /// </summary>
    [JavaMethod("saveMedia")]
    public static bool SaveMedia(byte[] bytes, string title, string description, string mediaType) => NotAvailable("saveMedia");

    [JavaMethod("saveMedia")]
    public static bool SaveMedia(string path, string title, string mediaType) => NotAvailable("saveMedia");

    /// <summary>
    /// Both shareMedia overloads take five arguments, so only the type of the first, byte array or
    /// string, tells them apart.
    /// </summary>
    [JavaMethod("shareMedia")]
    public static void ShareMedia(byte[] bytes, string mediaType, string shareSheetTitle, string subject, string body) => NotAvailable("shareMedia");

    [JavaMethod("shareMedia")]
    public static void ShareMedia(string path, string mediaType, string shareSheetTitle, string subject, string body) => NotAvailable("shareMedia");

    /// <summary>
    /// The constant false lets the bool methods return this call directly as their failure answer;
    /// the void ones discard it.
    /// </summary>
    private static bool NotAvailable(string method)
    {
        Debug.Log("NativeShare: " + method + " is not available on the desktop");
        return false;
    }

    /// <summary>
    /// Picks the ready drive with the longest root containing the path, since mount points nest:
    /// for "/home/data", "/home" wins over "/". Null when no ready drive matches.
    /// </summary>
    private static DriveInfo? DriveOf(string path)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        DriveInfo? best = null;
        foreach (DriveInfo drive in DriveInfo.GetDrives())
        {
            string root = drive.RootDirectory.FullName;
            // A plain prefix is not enough: root "/home" must not claim "/home2/x", so the
            // character after the root has to be a separator unless the root ends with one. The
            // length test comes first and keeps path[root.Length] in range.
            bool holds = path.StartsWith(root, comparison)
                && (path.Length == root.Length || root.EndsWith(Path.DirectorySeparatorChar) || path[root.Length] == Path.DirectorySeparatorChar);
            if (holds && (best is null || root.Length > best.RootDirectory.FullName.Length) && drive.IsReady) best = drive;
        }
        return best;
    }

    private static string DetectNetwork()
    {
        try
        {
            bool up = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            return up ? DefaultNetworkName : string.Empty;
        }
        catch (NetworkInformationException)
        {
            // A failed query counts as connected, and GetWifiName caches this answer like any
            // other.
            return DefaultNetworkName;
        }
    }
}
