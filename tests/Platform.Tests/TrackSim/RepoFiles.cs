/*
 * Finds the repository root by walking up from the folder of the test binaries to the nearest
 * directory that holds Velquar.slnx, and builds the image path on it; the walk is repeated at each
 * access.
 */
namespace Platform.Tests.TrackSim;

/// <summary>Files of the repository the tests read (the shipped day-0 image).</summary>
public static class RepoFiles
{
    public const string Day0ImageName = "TZm58_App_SIGNED_Day0_DFU_20181127.zip";

    public static string Day0ImagePath => Path.Combine(Root, "game", "assets", Day0ImageName);

    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Velquar.slnx"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("no Velquar.slnx above " + AppContext.BaseDirectory);
        }
    }
}
