using Platform.Java;

namespace Velquar.Tests.Content;

/// <summary>Stands in for the app's plug-in in asset tests: answers the free-space query as told and counts it.</summary>
public static class AssetTestPlugin
{
    public static bool HasRoom { get; set; } = true;

    public static int Queries { get; set; }

    [JavaMethod("isSpaceAvailable")]
    public static bool IsSpaceAvailable(int bytes)
    {
        Queries++;
        return HasRoom;
    }
}
