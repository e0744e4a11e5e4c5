/*
 * Runs the game as a separate headless process for 300 frames in a temporary data folder, then
 * judges it by its exit code, its log and the file it copied. The order of the boot steps is read
 * from the positions of their lines in the log.
 */
using Velquar.Tests.Windowed;

namespace Velquar.Tests.Content;

public sealed class BootProcessTests
{
    [Fact]
    public void DefaultHeadlessRunBootsIntoMainAndEveryServiceBecomesReady()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(GameProcess.DefaultTimeout, "--headless", "--frames", "300", "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        string copied = Path.Combine(temp.Path, "ARTracking", "orlund-velquar-track.xml");
        Assert.Contains("File successfully saved at: " + copied, log);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "ARTracking", "orlund-velquar-track.xml")),
            File.ReadAllBytes(copied));
        foreach (string service in new[] { "CoroutineService", "LoaderService", "NetService", "AudioService", "RenderService" })
        {
            Assert.Contains("Service [" + service + "] ready", log);
        }
        // IndexOf gives -1 for a missing text. The copied path was found above, so its index is at
        // least 0 and a missing preload line fails here too.
        Assert.True(log.IndexOf("Preload bundles complete.", StringComparison.Ordinal) > log.IndexOf(copied, StringComparison.Ordinal));
        // The main screen loads the languages and fills in its texts; nothing on the way may fail.
        int loaded = log.IndexOf("Languages loaded; the texts are in ", StringComparison.Ordinal);
        // A missing languages line gives -1, which is greater than no index, so this fails on
        // absence as well as on wrong order.
        Assert.True(loaded > log.IndexOf("Service [LocalizationService] ready", StringComparison.Ordinal), "the languages did not load\n" + log);
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEP ", log);
    }
}
