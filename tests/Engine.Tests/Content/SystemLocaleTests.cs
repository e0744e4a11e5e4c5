/*
 * Checks how a culture name becomes a SystemLanguage and what happens when the name is unknown.
 * The tests set a static override while a headless host is alive, then read the language or
 * culture back.
 */
using System.Globalization;
using Engine.Hosting;

namespace Engine.Tests.Content;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// Chinese is split by script or region, and a language without an entry, such as "sw", gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("sl-SI", SystemLanguage.Slovenian)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void The_device_language_follows_the_ui_culture(string culture, SystemLanguage expected)
    {
        using var host = new HeadlessHost();
        SystemLocale.CultureOverride = culture;
        Assert.Equal(expected, SystemLocale.Language);
        Assert.Equal(culture, SystemLocale.UICulture.Name);
    }

    [Fact]
    public void Unknown_culture_codes_give_the_runtime_reason_and_the_host_forgets_the_override()
    {
        using (new HeadlessHost())
        {
            SystemLocale.CultureOverride = "xx-NOPE";
            Assert.False(SystemLocale.TryGetCulture("xx-NOPE", out var culture, out string error));
            Assert.Null(culture);
            Assert.NotEmpty(error);
            // With an unusable override, the culture falls back to the one the process runs under.
            Assert.Equal(CultureInfo.CurrentUICulture, SystemLocale.UICulture);
        }
        using var next = new HeadlessHost();
        // The override is static, yet it does not carry over to the next host.
        Assert.Null(SystemLocale.CultureOverride);
    }
}
