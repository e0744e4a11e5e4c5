/*
 * Checks the asset service's direct calls: its error texts, the wrapper that carries a result or
 * an error, and the writing, listing, deleting and path checking of local files. Tests that touch
 * the disk build their own AssetTestRig, whose temporary folder is removed on dispose, and compare
 * what rig.Service did with the real files under rig.Persistent. The free-space answer is the
 * static AssetTestPlugin.HasRoom. The rig's constructor sets it back to true, so a test has to
 * change it after building the rig.
 */
using Engine;
using Kovarin.Service.AssetService;
using static Kovarin.Service.AssetService.AssetService;

namespace Velquar.Tests.Content;

public class AssetServiceTests
{
    /// <summary>
    /// None, BadGIF, CriticalFail and the cast value 13 give an empty text instead of throwing. The
    /// comparison is exact, so the trailing space of the disk-space text counts.
    /// </summary>
    [Theory]
    [InlineData(ErrorType.None, "")]
    [InlineData(ErrorType.BadGIF, "")]
    [InlineData(ErrorType.CriticalFail, "")]
    [InlineData((ErrorType)13, "")]
    [InlineData(ErrorType.InvalidType, "This file type is not supported")]
    [InlineData(ErrorType.BadFileNoInternet, "Couldn't get file from server - No Internet")]
    [InlineData(ErrorType.InsufficientDiskSpace, "Not Enough DiskSpace to save ")]
    public void Error_messages_come_from_the_table(ErrorType type, string message) =>
        Assert.Equal(message, GetErrorMessage(type));

    /// <summary>
    /// The bool is what Failed() must return once the action has run on a fresh wrapper. An
    /// untouched wrapper fails, as does content together with an error, or null without one; an
    /// empty list still counts as a result. The cast gives the null argument a type for overload
    /// resolution.
    /// </summary>
    public static TheoryData<Action<ErrorWrapper<Json>>, bool> WrapperCases() => new()
    {
        { _ => { }, true },
        { w => w.AssignContent(new Json(), ErrorType.None, ""), false },
        { w => w.AssignContent(new Json(), ErrorType.InsufficientDiskSpace, "Not Enough DiskSpace to save "), true },
        { w => w.AssignContent((Json?)null, ErrorType.None, ""), true },
        { w => w.AssignContent(new List<Json>(), ErrorType.None, ""), false },
        { w => w.AssignContent(new Json()), false },
    };

    [Theory]
    [MemberData(nameof(WrapperCases))]
    public void An_error_wrapper_fails_without_a_result_or_with_any_error(Action<ErrorWrapper<Json>> fill, bool failed)
    {
        var wrapper = new ErrorWrapper<Json>();
        fill(wrapper);
        Assert.Equal(failed, wrapper.Failed());
    }

    [Fact]
    public void Without_room_nothing_is_written_and_the_write_failure_is_raised()
    {
        using var rig = new AssetTestRig();
        var failed = new List<string>();
        rig.Service.Evt_FileWrite_Failed += failed.Add;
        string path = rig.Persistent("/a/b.bin");
        // The earlier file makes the last assertion meaningful: a refused write must leave these
        // three bytes as they were, neither truncated nor replaced.
        rig.PutInPersistentData("/a/b.bin", [1, 2, 3]);
        AssetTestPlugin.HasRoom = false;

        Assert.Equal(ErrorType.InsufficientDiskSpace, rig.Service.WriteFile(path, [9]));

        Assert.Equal([path], failed);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void Writes_create_the_folder_chain_and_empty_files_and_listings_give_bare_names()
    {
        using var rig = new AssetTestRig();
        var big = new byte[100_000];
        // The fixed seed gives the same 100,000 bytes on each run.
        new Random(5).NextBytes(big);

        Assert.Equal(ErrorType.None, rig.Service.SaveFile("/x/y/empty.txt", []));
        Assert.Equal(ErrorType.None, rig.Service.SaveFileToPersistentData("/x/y/big.bin", big));

        Assert.Empty(File.ReadAllBytes(rig.Persistent("/x/y/empty.txt")));
        Assert.Equal(big, File.ReadAllBytes(rig.Persistent("/x/y/big.bin")));
        Assert.True(rig.Service.IsFileInPersistentData("/x/y/big.bin"));
        // Directory listings come in no guaranteed order, so the names are sorted before the
        // comparison.
        Assert.Equal(["big.bin", "empty.txt"], rig.Service.GetFilesAtPersistentDataPath("/x/y").Order());

        rig.Service.DeleteFileFromPersistentData("/x/y/big.bin");
        Assert.False(rig.Service.IsFileInPersistentData("/x/y/big.bin"));
        // The folder still holds y/empty.txt here, so the delete has to be recursive.
        rig.Service.DeleteFolderFromPersistentData("/x");
        Assert.False(Directory.Exists(rig.Persistent("/x")));
    }

    [Fact]
    public void A_temp_copy_of_a_local_path_keeps_both_separators_and_is_logged()
    {
        using var rig = new AssetTestRig();

        string? written = rig.Service.WriteFileToTempPath("/clips/intro.mp4", [7, 7]);

        // The local path keeps its leading slash and the service adds one of its own, hence the
        // double separator. The returned path and the log line must both carry it.
        string expected = rig.Service.TempPath + "//clips/intro.mp4";
        Assert.Equal(expected, written);
        Assert.Contains("Writing to tempPath : " + expected, rig.Log.Messages(LogType.Log));
        Assert.Equal([7, 7], File.ReadAllBytes(expected));
        Assert.Null(rig.Service.WriteFileToTempPath("/x", (ContentRequest?)null));
    }

    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/a/../../outside.txt")]
    [InlineData("//etc/outside.txt")]
    [InlineData("/a/%2e%2e/%2e%2e/outside.txt")]
    [InlineData("no-slash.txt")]
    [InlineData("/C:/outside.txt")]
    public void Local_paths_that_leave_their_folder_are_refused(string localPath)
    {
        using var rig = new AssetTestRig();

        // Writing and folder deletion throw on a refused path, while the existence query answers
        // false.
        Assert.Throws<ArgumentException>(() => rig.Service.SaveFile(localPath, [1]));
        Assert.False(rig.Service.IsFileInPersistentData(localPath));
        Assert.Throws<ArgumentException>(() => rig.Service.DeleteFolderFromPersistentData(localPath));
        // The search starts one level above the data folder, where "/../outside.txt" would land if
        // it got through.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Application.PersistentDataPath)!, "outside.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_default_texture_is_a_new_opaque_black_two_by_two_each_time()
    {
        using var rig = new AssetTestRig();
        var a = AssetService.DefaultTexture;
        var b = AssetService.DefaultTexture;

        // Separate instances mean that a caller who changes its texture cannot alter the one
        // another caller got.
        Assert.NotSame(a, b);
        Assert.Equal((2, 2), (a.Width, a.Height));
        Assert.All(a.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
        Assert.StartsWith("file:///", rig.Service.BasePath);
        Assert.EndsWith(rig.Service.WritePath, rig.Service.BasePath);
    }
}
