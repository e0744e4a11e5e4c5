namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>State of one file of a file group.</summary>
    public enum DownloadStatus
    {
        Downloading = 0,
        Complete = 1,
        Failed = 2,
    }
}
