/*
 * Tells assets held in the resources from those inside a bundle.
 */
namespace Kovarin.Service;

public partial class LoaderService
{
    public enum AssetType
    {
        Resources = 0,
        AssetBundle = 1,
    }
}
