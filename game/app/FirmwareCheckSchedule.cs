using System.Globalization;

namespace Kovarin;

/// <summary>
/// When the track's firmware is checked again: after an app upgrade, for a user who is not yet returning, when no
/// check date is stored, or a week after the stored date. Versions compare part by part and the date is written and
/// read in one fixed format whatever the system's culture.
/// </summary>
public static class FirmwareCheckSchedule
{
    public const string DateFormat = "MM/dd/yyyy";

    public const double DaysBetweenChecks = 7.0;

    /// <summary>
    /// Whether a check is due. <paramref name="storedVersion"/> is the app version at the last forced check ("0"
    /// when none); <paramref name="storedDate"/> the last check's date, or null.
    /// </summary>
    public static bool IsDue(string appVersion, string storedVersion, bool isReturningUser, string? storedDate, DateTime now) =>
        IsForced(appVersion, storedVersion, isReturningUser, storedDate) || WeekHasPassed(storedDate, now);

    /// <summary>An upgrade, a new user or no stored date: the stored version and date are written anew.</summary>
    public static bool IsForced(string appVersion, string storedVersion, bool isReturningUser, string? storedDate) =>
        IsNewer(appVersion, storedVersion) || !isReturningUser || storedDate is null;

    /// <summary>A week or more since midnight of the stored date; a date that does not read counts as a week ago.</summary>
    public static bool WeekHasPassed(string? storedDate, DateTime now)
    {
        if (!TryReadDate(storedDate, out DateTime date)) return true;
        return (now - date).TotalDays >= DaysBetweenChecks;
    }

    /// <summary>
    /// True when <paramref name="appVersion"/> is a later version than <paramref name="storedVersion"/>, part by part
    /// (1.10.0 is later than 1.9.9, 2.0.0 later than 1.10.0). A stored text that does not read as a version counts as
    /// older; an app version that does not read is never newer.
    /// </summary>
    public static bool IsNewer(string appVersion, string storedVersion)
    {
        if (!TryReadVersion(appVersion, out Version? app)) return false;
        if (!TryReadVersion(storedVersion, out Version? stored)) return true;
        return app > stored;
    }

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryReadDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>One to four whole numbers separated by dots ("0" and "1.2" read too); a suffix such as "-beta" is ignored.</summary>
    private static bool TryReadVersion(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Version? version)
    {
        version = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string core = text.Trim();
        int suffix = core.IndexOfAny(['-', '+', ' ']);
        if (suffix >= 0) core = core[..suffix];
        string[] parts = core.Split('.');
        if (parts.Length is < 1 or > 4) return false;
        var numbers = new int[4];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        version = new Version(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }
}
