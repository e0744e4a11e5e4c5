/*
 * Guards the file helpers that content code writes through: SafePath joins a relative path to a
 * root or refuses it, SafeFile replaces a file in one step, and DiskSpace answers whether a write
 * fits. Each test gets its own temporary root, created in the constructor and deleted with its
 * contents in Dispose.
 */
namespace Engine.Tests.Content;

public sealed class SafePathTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velquar-safepath-" + Guid.NewGuid().ToString("N"));

    public SafePathTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Rooted, drive and home forms are refused, with either slash. "a/.." is refused too, although
    /// it would resolve to the root itself.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a/..")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("C:\\x")]
    [InlineData("c:x")]
    [InlineData("\\\\server\\share")]
    [InlineData("~/x")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Paths_that_could_leave_the_root_are_refused(string relative)
    {
        Assert.False(SafePath.TryCombine(_root, relative, out string full, out string error));
        Assert.Equal(string.Empty, full);
        Assert.StartsWith("Refused path", error);
    }

    /// <summary>
    /// Backslashes count as separators and a "." segment is dropped. Dots within a longer name, as
    /// in "..e" or "f..", are ordinary characters.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "a.txt")]
    [InlineData("sub/dir/b.png", "sub/dir/b.png")]
    [InlineData("sub\\c.json", "sub/c.json")]
    [InlineData("./d", "d")]
    [InlineData("..e/f..", "..e/f..")]
    public void Plain_relative_paths_land_under_the_root(string relative, string expected)
    {
        Assert.True(SafePath.TryCombine(_root + "/", relative, out string full, out _));
        Assert.Equal(Path.Combine(_root, expected.Replace('/', Path.DirectorySeparatorChar)), full);
    }

    [Fact]
    public void A_failed_write_keeps_the_earlier_file_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_root, "db", "target.dat");
        // The "db" folder does not exist yet, so the write has to create it.
        SafeFile.WriteAtomic(path, "good"u8);

        // The callback fails after writing part of the new content, which must not reach the
        // target.
        Assert.Throws<IOException>(() => SafeFile.WriteAtomic(path, stream =>
        {
            stream.Write("half"u8);
            throw new IOException("disk went away");
        }));

        Assert.Equal("good", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));

        SafeFile.WriteAtomic(path, "better"u8);
        Assert.Equal("better", File.ReadAllText(path));
    }

    [Fact]
    public void Free_space_comes_from_the_drive_unless_a_query_is_installed()
    {
        Assert.True(DiskSpace.AvailableBytes(_root) > 0);
        // The query is static, so the finally block clears it to keep the fixed 100 bytes out of
        // other tests.
        DiskSpace.Query = _ => 100;
        try
        {
            // The limit is inclusive: 100 free bytes hold 100 but not 101.
            Assert.True(DiskSpace.HasRoomFor(_root, 100));
            Assert.False(DiskSpace.HasRoomFor(_root, 101));
        }
        finally
        {
            DiskSpace.Query = null;
        }
    }
}
