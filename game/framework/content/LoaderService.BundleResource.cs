namespace Kovarin.Service;

public partial class LoaderService
{
    /// <summary>A bundle to preload at start-up.</summary>
    /// <param name="Path">Relative to <paramref name="Location"/>.</param>
    /// <param name="Version">The version a bundle from the web is cached under.</param>
    public sealed partial record BundleResource(string Path, uint Version, BundleResource.BundleLocation Location);
}
