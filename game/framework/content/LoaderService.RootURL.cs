namespace Kovarin.Service;

public partial class LoaderService
{
    /// <summary>The web roots of bundles and textures, set in the scene. Only the release root is used.</summary>
    public sealed record RootURL(string DevelopURL, string ReleaseURL);
}
