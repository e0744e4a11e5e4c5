/*
 * Works out the user's language from a .NET culture. Language reads UICulture, which prefers a
 * usable CultureOverride to the runtime's current UI culture, and FromCulture maps the result to a
 * SystemLanguage. With the override "es-MX", TryGetCulture finds the culture, its language code is
 * "es" and the answer is Spanish. The result is worked out on each read, so a changed override
 * takes effect at once.
 */
using System.Globalization;

namespace Engine;

/// <summary>The device's language: on the desktop, the user's UI culture. Tests set <see cref="CultureOverride"/>.</summary>
public static class SystemLocale
{
    /// <summary>When set, stands for the user's UI culture (e.g. "es-MX").</summary>
    public static string? CultureOverride { get; set; }

    /// <summary>The UI culture in force: the override when it names a culture, else the current UI culture.</summary>
    public static CultureInfo UICulture =>
        CultureOverride is { } name && TryGetCulture(name, out var culture, out _) ? culture! : CultureInfo.CurrentUICulture;

    /// <summary>The device's language.</summary>
    public static SystemLanguage Language => FromCulture(UICulture);

    /// <summary>The culture of a code such as "es-MX"; false with the runtime's reason when it has none.</summary>
    public static bool TryGetCulture(string code, out CultureInfo? culture, out string error)
    {
        culture = null;
        error = string.Empty;
        // Blank input is answered here; a null would make GetCultureInfo throw
        // ArgumentNullException, which the catch below does not handle.
        if (string.IsNullOrWhiteSpace(code))
        {
            error = "Culture name is empty.";
            return false;
        }
        try
        {
            // With predefinedOnly, a well-formed but invented name is rejected instead of yielding
            // a made-up culture. On failure culture stays null and the exception's message becomes
            // the reason.
            culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
            return true;
        }
        catch (CultureNotFoundException e)
        {
            error = e.Message;
            return false;
        }
    }

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string name = culture.Name;
        // Matches the language code, so regions fall together: "pt-BR" and "pt-PT" both give
        // Portuguese. Chinese also looks at the full name for script or region: "zh-Hant-HK" and
        // "zh-TW" give ChineseTraditional, "zh-CN" gives ChineseSimplified, and plain "zh" falls
        // through to Chinese, so that unguarded arm must stay after the two guarded ones. Codes
        // without an arm, such as the invariant culture's "iv", give Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" when name.Contains("Hant", StringComparison.Ordinal) || name is "zh-TW" or "zh-HK" or "zh-MO" => SystemLanguage.ChineseTraditional,
            "zh" when name.Contains("Hans", StringComparison.Ordinal) || name is "zh-CN" or "zh-SG" => SystemLanguage.ChineseSimplified,
            "zh" => SystemLanguage.Chinese,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "hr" or "sr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// Makes the runtime's UI culture the source again, so an override does not carry over into the
    /// next test.
    /// </summary>
    internal static void Reset() => CultureOverride = null;
}
