/*
 * Checks a countdown that rests at -1, loses one frame's time per Update and runs its callback
 * once it falls below zero. The host's Step sets the frame time, and Update may then be called
 * several times against it. The second test covers starting over a running countdown and both
 * forms of Interrupt.
 */
using Engine;
using Engine.Hosting;
using Kovarin;

namespace Velquar.Tests.Race;

// Frames of 0.25 s.
public class CooldownTests
{
    [Fact]
    public void CallbackRunsOnceInTheFrameTheValueDropsBelowZero()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var cooldown = new Cooldown();
        int calls = 0;
        Assert.Equal(-1f, cooldown.SecondsRemaining);
        cooldown.Update();
        Assert.Equal(-1f, cooldown.SecondsRemaining); // idle: nothing happens

        cooldown.StartCountdown(0.5f, () => calls++);
        // One step is enough: the three running updates each take 0.25 s, going 0.5, 0.25, 0,
        // -0.25. Zero still counts as running, so only the third one calls back.
        host.Step();
        cooldown.Update();
        cooldown.Update();
        Assert.Equal(0f, cooldown.SecondsRemaining);
        Assert.True(cooldown.IsCountingDown());
        Assert.Equal(0, calls);
        cooldown.Update();
        Assert.Equal(1, calls);
        Assert.False(cooldown.IsCountingDown());
        cooldown.Update();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RestartLogsTheErrorAndDropsTheFirstCallback()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Type == LogType.Error) errors.Add(e.Message);
        }
        // The log event is static, so the handler is removed in the finally block or it would keep
        // listening during later tests.
        Debug.MessageLogged += OnLog;
        try
        {
            var cooldown = new Cooldown();
            var calls = new List<string>();
            cooldown.StartCountdown(5f, () => calls.Add("first"));
            // The second start logs an error but still takes over: 0.1 s minus one 0.25 s frame is
            // below zero, so its callback runs at once.
            cooldown.StartCountdown(0.1f, () => calls.Add("second"));
            host.Step();
            cooldown.Update();
            Assert.Equal(new[] { "second" }, calls);
            Assert.Equal(new[] { "Countdown is already running. Call Interrupt() if you want to restart it" }, errors);

            cooldown.StartCountdown(3f, () => calls.Add("third"));
            // With false the callback is dropped; with true, as below, it runs immediately. Both
            // leave the countdown free to start again without an error.
            cooldown.Interrupt(false);
            Assert.Equal(-1f, cooldown.SecondsRemaining);
            cooldown.StartCountdown(3f, () => calls.Add("fourth"));
            cooldown.Interrupt(true);
            Assert.Equal(new[] { "second", "fourth" }, calls);
            Assert.Single(errors);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }
}
