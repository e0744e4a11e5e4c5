/*
 * Checks where screenshots are saved and which folders may be opened from a path. Each test gets
 * its own data folder under the temp directory, and the constructor points the application's
 * static settings at it and at an opener that only records addresses. A test then calls Screenshot
 * and looks at the disk, the log and the recorded addresses.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Velquar.Testing;

namespace Velquar.Tests.World;

/// <summary>The screenshot utility keeps to the data folder, for the pictures it saves and the folders it opens.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so parallel or repeated runs do not
    /// see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-shots-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingOpener _opener = new();

    public ScreenshotTests()
    {
        Application.PersistentDataPath = _dir;
        Application.UrlOpener = _opener;
    }

    public void Dispose()
    {
        _host.Dispose();
        // Recursive, because the tests leave a screenshots folder inside.
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void DepartsFromTheWorkingFoldersParent_CaptureSavesUnderTheDataFolderNamedAfterTheLocalTime()
    {
        using var log = new LogCapture();
        string before = Path.Combine(Directory.GetCurrentDirectory(), "..", "screenshots");
        // Such a folder may already exist on the machine, so the test compares before and after
        // instead of requiring that it is absent.
        bool existedBefore = Directory.Exists(before);

        string name = Screenshot.Capture()!;

        Assert.Equal(Path.Combine(_dir, "screenshots"), Path.GetDirectoryName(name));
        Assert.True(Directory.Exists(Path.Combine(_dir, "screenshots")));
        Assert.True(DateTime.TryParseExact(Path.GetFileNameWithoutExtension(name), Screenshot.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal(".png", Path.GetExtension(name));
        Assert.Contains("Screenshot Captured : [" + name + "]", log.Messages(LogType.Log));
        Assert.Equal(existedBefore, Directory.Exists(before));
    }

    /// <summary>
    /// A file name is cut off to leave its folder, so a bare file name opens the data folder
    /// itself. The part up to "Assets../" is dropped, and ".." is accepted as long as the result
    /// stays inside.
    /// </summary>
    [Theory]
    [InlineData("screenshots/2026-12-27T21-00-00.png", "screenshots/")]
    [InlineData("project/Assets../screenshots/shot.png", "screenshots/")]
    [InlineData("shot.png", "")]
    [InlineData("screenshots/../screenshots/", "screenshots/")]
    public void AFolderInsideTheDataFolderOpensAsAFileAddress(string path, string opened)
    {
        // The folder has to exist, since a missing one is refused.
        Directory.CreateDirectory(Path.Combine(_dir, "screenshots"));

        Assert.True(Screenshot.ShowExplorerWindow(path));

        Uri uri = Assert.Single(_opener.Opened);
        Assert.True(uri.IsFile);
        // Trailing separators are trimmed on both sides because they make no difference to which
        // folder is meant.
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.Combine(_dir, opened)), Path.TrimEndingDirectorySeparator(uri.LocalPath));
    }

    /// <summary>
    /// Covers climbing out directly, climbing out after a valid folder, a rooted path, a folder
    /// that does not exist and a name with a null character.
    /// </summary>
    [Theory]
    [InlineData("../")]
    [InlineData("../../../etc/passwd")]
    [InlineData("screenshots/../../elsewhere/")]
    [InlineData("/../../tmp/")]
    [InlineData("missing/folder/")]
    [InlineData("bad\0name/")]
    public void DepartsFromOpeningAnyPath_AFolderOutsideTheDataFolderOrMissingIsNotOpened(string path)
    {
        using var log = new LogCapture();

        Assert.False(Screenshot.ShowExplorerWindow(path));

        Assert.Empty(_opener.Opened);
        Assert.Single(log.Messages(LogType.Warning), m => m.StartsWith("Screenshot: ", StringComparison.Ordinal));
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        /// <summary>
        /// Reports success without launching anything, so the caller behaves as if the folder had
        /// opened.
        /// </summary>
        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
