/*
 * Checks what Application, SystemInfo, Screen, Input and Graphics report while a HeadlessHost is
 * alive. These are static, so each test makes a host first, changes or reads the statics, and then
 * looks at the values, at a Recorder list or at the lines a LogCapture took in. Two tests end one
 * host and start another to show that settings do not carry over.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Core;

/// <summary>The device facts and switches the game reads, and the window's focus and background callbacks.</summary>
public class PlatformFactsTests
{
    /// <summary>
    /// Stands in for the desktop opener: it keeps each address it is handed and reports success, so
    /// a test can count what got through.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = new();

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    [Fact]
    public void Minimising_and_restoring_reach_every_active_behaviour_focus_first_out_and_last_back()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        new GameObject("A").AddComponent<Recorder>(r => { r.Log = log; r.Label = "A"; });
        var hidden = new GameObject("B");
        hidden.AddComponent<Recorder>(r => { r.Log = log; r.Label = "B"; });
        hidden.SetActive(false);
        host.Step();
        // The setup and the first step have already logged lines such as A.Awake and A.Update;
        // dropping them leaves only the focus and pause callbacks to compare.
        log.Clear();

        host.SetPaused(true);
        // Focus goes before the pause arrives, and the inactive B adds nothing.
        Assert.Equal(["A.Focus(False)", "A.Pause(True)"], log);
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);

        log.Clear();
        // Pausing while already paused is no change, so no callback is repeated.
        host.SetPaused(true);
        Assert.Empty(log);

        host.SetPaused(false);
        Assert.Equal(["A.Pause(False)", "A.Focus(True)"], log);

        log.Clear();
        // Losing focus alone does not pause: only Focus lines appear and IsPaused stays false.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(["A.Focus(False)", "A.Focus(True)"], log);
        Assert.False(Application.IsPaused);
    }

    [Theory]
    [InlineData("https://example.com/privacy?x=1#a", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    public void Only_absolute_web_addresses_reach_the_opener(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        using var log = new LogCapture();

        Application.OpenURL(url);

        // Each address ends in one of two ways: it reaches the opener exactly once and unchanged,
        // or it reaches it zero times and an error is logged.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (opened) Assert.Equal(new Uri(url), opener.Opened[0]);
        else Assert.Contains(log.Errors, e => e.Contains("only http and https"));
    }

    [Fact]
    public void Headless_there_is_no_opener_and_the_log_says_so()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        Application.OpenURL("https://example.com/");

        Assert.Contains(log.Messages(LogType.Warning), w => w.Contains("no desktop to open https://example.com/"));
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // Uri escapes the spaces as %20 and leaves the semicolon. The whole address must then be a
        // single ArgumentList entry, which the process receives as one argument however many
        // spaces or separators it had.
        var start = XdgUrlOpener.StartInfo(new Uri("https://example.com/a b;rm -rf ~"));

        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(["https://example.com/a%20b;rm%20-rf%20~"], start.ArgumentList);
    }

    [Fact]
    public void Device_facts_come_from_the_machine_until_a_test_stands_in_a_device()
    {
        // The block disposes the first host before the next one is made, which the last assertion
        // depends on.
        using (new HeadlessHost())
        {
            Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
            Assert.True(SystemInfo.SystemMemorySize > 0);
            // Memory size comes first and processor count second, as the tuple below shows.
            SystemInfo.UseDevice(2047, 1);
            Assert.Equal((2047, 1), (SystemInfo.SystemMemorySize, SystemInfo.ProcessorCount));
        }
        using var next = new HeadlessHost();
        Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
    }

    [Fact]
    public void Switches_the_desktop_cannot_honour_are_logged_and_a_new_host_starts_from_the_defaults()
    {
        using (new HeadlessHost())
        {
            using var log = new LogCapture();
            Screen.SleepTimeout = SleepTimeout.NeverSleep;
            Input.MultiTouchEnabled = true;
            // Only switching multi-touch on draws a warning; switching it off again adds none,
            // which is why exactly one matching line is expected below.
            Input.MultiTouchEnabled = false;
            Graphics.ActiveTier = GraphicsTier.Tier1;

            // The value is stored and read back even though the desktop can only warn that it has
            // no effect.
            Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
            Assert.False(Input.MultiTouchEnabled);
            Assert.Equal(GraphicsTier.Tier1, Graphics.ActiveTier);
            var warnings = log.Messages(LogType.Warning).ToArray();
            Assert.Contains(warnings, w => w.Contains("cannot change when the screen sleeps"));
            Assert.Single(warnings, w => w.Contains("no multi-touch"));
            Assert.Contains(log.Messages(LogType.Log), l => l.Contains("tier Tier1"));
        }
        using var next = new HeadlessHost();
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Equal(GraphicsTier.Tier3, Graphics.ActiveTier);
    }
}
