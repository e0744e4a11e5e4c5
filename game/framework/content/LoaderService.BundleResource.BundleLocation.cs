/*
 * Selects the root that PreloadBundles joins to a bundle's path; only Web uses Version.
 */
namespace Kovarin.Service;

public partial class LoaderService
{
    public sealed partial record BundleResource
    {
        public enum BundleLocation
        {
            PersistentDataPath = 0,
            StreamingAssets = 1,
            Web = 2,
        }
    }
}
