namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>The outcome code of every completion callback of the service; see <see cref="GetErrorMessage"/>.</summary>
    public enum ErrorType
    {
        None = 0,
        NoInternet = 1,
        BadJSON = 2,
        JSONReadTimeout = 3,
        BadFile = 4,
        BadGIF = 5,
        BadFileNoInternet = 6,
        ConnectionTimedOut = 7,
        InsufficientDiskSpace = 8,
        UnhandledCompressionFormat = 9,
        DataVersionMismatch = 10,
        CriticalFail = 11,
        InvalidType = 12,
    }
}
