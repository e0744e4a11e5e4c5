using System.Globalization;
using Engine;
using Kovarin.Native;
using Platform.Java;

namespace Kovarin;

/// <summary>
/// The language the game speaks, as a code such as "en-US". It lives for the whole process: on first read it
/// comes from the device, and later only a write changes it (the stored setting at start-up, or the
/// localisation service falling back to a language it has).
/// </summary>
public static class Language
{
    public const string Default = "en-US";

    private static string _current = string.Empty;
    private static CultureInfo? _culture;

    public static string Current
    {
        get
        {
            if (_current.Length == 0) InitFromDevice();
            return _current;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _current = value;
            _culture = GetCulture(value) ?? GetCulture(Default);
        }
    }

    /// <summary>The specific culture of <see cref="Current"/>; null when none could be built from the device's code.</summary>
    public static CultureInfo? Culture
    {
        get
        {
            if (_current.Length == 0) InitFromDevice();
            return _culture;
        }
    }

    /// <summary>The engine's system language as a code: two letters, or <see cref="Default"/> for a language without one.</summary>
    public static string System => SystemLocale.Language switch
    {
        SystemLanguage.Afrikaans => "af",
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Basque => "eu",
        SystemLanguage.Belarusian => "be",
        SystemLanguage.Bulgarian => "bg",
        SystemLanguage.Catalan => "ca",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "zh",
        SystemLanguage.Czech => "cs",
        SystemLanguage.Danish => "da",
        SystemLanguage.Dutch => "nl",
        SystemLanguage.English => "en",
        SystemLanguage.Estonian => "et",
        SystemLanguage.Faroese => "fo",
        SystemLanguage.Finnish => "fi",
        SystemLanguage.French => "fr",
        SystemLanguage.German => "de",
        SystemLanguage.Greek => "el",
        SystemLanguage.Hebrew => "he",
        SystemLanguage.Hungarian => "hu",
        SystemLanguage.Icelandic => "is",
        SystemLanguage.Indonesian => "id",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Latvian => "lv",
        SystemLanguage.Lithuanian => "lt",
        SystemLanguage.Norwegian => "nb",
        SystemLanguage.Polish => "pl",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Romanian => "ro",
        SystemLanguage.Russian => "ru",
        SystemLanguage.SerboCroatian => "hr",
        SystemLanguage.Slovak => "sk",
        SystemLanguage.Spanish => "es",
        SystemLanguage.Swedish => "sv",
        SystemLanguage.Thai => "th",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.Ukrainian => "uk",
        SystemLanguage.Vietnamese => "vi",
        _ => Default,
    };

    /// <summary>
    /// The device language from the app's plug-in as a code: "es_US" gives "es-US", "de" gives "de". Null when the
    /// plug-in has no answer of at least two characters, or is not there.
    /// </summary>
    public static string? GetNativeOSLanguage()
    {
        string? device;
        try
        {
            device = NativeShare.GetDeviceLanguage();
        }
        catch (AndroidJavaException e)
        {
            // Without the plug-in the engine's system language stands in.
            Debug.LogWarning("Language : the device language could not be read - " + e.Message);
            return null;
        }
        if (device is null || device.Length < 2) return null;
        string code = device[..2];
        return device.Length >= 5 ? code + "-" + device.Substring(3, 2) : code;
    }

    /// <summary>The specific culture named by <paramref name="code"/>; null, after an error log, when there is none.</summary>
    public static CultureInfo? GetCulture(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        string error;
        try
        {
            if (SystemLocale.TryGetCulture(code, out var culture, out error))
                return culture!.IsNeutralCulture ? CultureInfo.CreateSpecificCulture(culture.Name) : culture;
        }
        catch (ArgumentException e)
        {
            error = e.Message;
        }
        Debug.LogError("Language : Verify your language string, could not create Culture from [" + code + "] - " + error);
        return null;
    }

    /// <summary>Forgets the code, so the next read asks the device again.</summary>
    internal static void Reset()
    {
        _current = string.Empty;
        _culture = null;
    }

    private static void InitFromDevice()
    {
        _current = GetNativeOSLanguage() ?? System;
        _culture = GetCulture(_current);
    }
}
