using Platform.Java;

namespace Velquar.Tests.Content;

/// <summary>A plug-in class that reports the device language the test set.</summary>
public static class LocalizationPlugin
{
    public static string? DeviceLanguage { get; set; }

    [JavaMethod("getDeviceLanguage")]
    public static string? GetDeviceLanguage() => DeviceLanguage;
}
