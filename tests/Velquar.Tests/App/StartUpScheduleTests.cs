/*
 * Tests two start-up decisions: whether the firmware check is due, and which screen opens first.
 * The schedule's rules are tried one at a time through static calls with literal versions and
 * dates: the version comparison, the forced check, then the week's wait. The last test runs them
 * together on an app component in a headless host, where the version and date stored in
 * PlayerPrefs carry the state from one check to the next, so each call there depends on what the
 * one before it stored.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.App;

/// <summary>When the track's firmware is checked again, and which screen a user starts on.</summary>
public sealed class StartUpScheduleTests
{
    [Theory]
    [InlineData("1.3.0", "1.2.9", true)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("1.2.9", "1.2.9", false)]
    [InlineData("1.2.9", "1.3.0", false)]
    [InlineData("1.0.0", "0", true)]
    [InlineData("1.2.3-beta", "1.2.2", true)]
    public void An_upgrade_forces_the_check(string app, string stored, bool forced) =>
        Assert.Equal(forced, FirmwareCheckSchedule.IsForced(app, stored, isReturningUser: true, storedDate: "01/01/2026"));

    // Departs from reading the versions as whole numbers once their dots are gone: 1.10.0 (1100) against 2.0.0 (200)
    // would not count as an upgrade, and a text such as "1.2.3-beta" would not read at all.
    [Theory]
    [InlineData("2.0.0", "1.10.0", true)]
    [InlineData("1.10.0", "2.0.0", false)]
    [InlineData("1.0", "not a version", true)]
    [InlineData("not a version", "1.0", false)]
    [InlineData("99999999999.0", "1.0", false)]
    public void Versions_compare_part_by_part_instead_of_as_numbers_without_dots(string app, string stored, bool newer) =>
        Assert.Equal(newer, FirmwareCheckSchedule.IsNewer(app, stored));

    [Fact]
    public void A_new_user_or_a_missing_date_forces_the_check()
    {
        // The two versions are equal in both calls, so the upgrade rule cannot be what forces the
        // check.
        Assert.True(FirmwareCheckSchedule.IsForced("1.0.0", "1.0.0", isReturningUser: false, storedDate: "01/01/2026"));
        Assert.True(FirmwareCheckSchedule.IsForced("1.0.0", "1.0.0", isReturningUser: true, storedDate: null));
    }

    /// <summary>
    /// Seven days count from midnight of the stored day, with the end included: 12/20 is due from
    /// 12/27 00:00, 12/21 not before 12/28 00:00, and 12/31/2025 exactly at 01/07 00:00. There is
    /// no month 13, so 13/01/2026 cannot be read, and an unreadable date counts as due.
    /// </summary>
    [Theory]
    [InlineData("12/20/2026", 2026, 12, 27, 0, 1, true)]
    [InlineData("12/21/2026", 2026, 12, 27, 23, 59, false)]
    [InlineData("12/31/2025", 2026, 1, 7, 0, 0, true)]
    [InlineData("13/01/2026", 2026, 1, 2, 0, 0, true)]
    public void The_check_is_due_a_week_after_midnight_of_the_stored_date(string stored, int y, int m, int d, int hour, int minute, bool due) =>
        Assert.Equal(due, FirmwareCheckSchedule.WeekHasPassed(stored, new DateTime(y, m, d, hour, minute, 0, DateTimeKind.Local)));

    // Departs from a default date parse, which under a day-first culture reads 03/04 as the 3rd of April.
    [Fact]
    public void The_stored_date_reads_month_first_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-MX");
            Assert.True(FirmwareCheckSchedule.TryReadDate("03/04/2026", out var date));
            Assert.Equal(new DateTime(2026, 3, 4), date);
            Assert.Equal("03/04/2026", FirmwareCheckSchedule.FormatDate(new DateTime(2026, 3, 4, 18, 0, 0)));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may reuse, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(false, false, MobileAppState.Home)]
    [InlineData(false, true, MobileAppState.Home)]
    [InlineData(true, false, MobileAppState.Players)]
    [InlineData(true, true, MobileAppState.VORNUpdate)]
    public void The_first_screen_by_user_and_due_check(bool returning, bool due, MobileAppState expected) =>
        Assert.Equal(expected, MobileApp.FirstScreen(returning, due));

    [Fact]
    public void A_forced_check_stores_the_version_and_todays_date_and_a_week_later_the_date_again()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        PlayerPrefs.SetInt(Config.IsReturningUserKey, 1);
        var app = new GameObject("MobileApp").AddComponent<MobileApp>();
        // After the creation's own check, which ran on today's date.
        PlayerPrefs.SetString(Config.KeyAppVersion, "0.9.0");

        // The hour is dropped when the date is stored, so the week runs from 12/27 00:00 to
        // 01/03/2027 00:00. Six days later, 01/02 10:00, is too early; seven days later, 01/03
        // 10:00, is past the end.
        var now = new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Local);
        app.CheckForLastFirmwareUpdate(now);
        Assert.Equal(Application.Version, PlayerPrefs.GetString(Config.KeyAppVersion));
        Assert.Equal("12/27/2026", PlayerPrefs.GetString(Config.KeyLastFirmwareCheck));

        app.CheckForLastFirmwareUpdate(now.AddDays(6));
        Assert.Equal("12/27/2026", PlayerPrefs.GetString(Config.KeyLastFirmwareCheck));
        app.CheckForLastFirmwareUpdate(now.AddDays(7));
        Assert.Equal("01/03/2027", PlayerPrefs.GetString(Config.KeyLastFirmwareCheck));
    }
}
