namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>The result of a web request.</summary>
    public sealed class WWWResponse
    {
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>The answer's body as text.</summary>
        public string Payload = string.Empty;

        public ErrorType Error;

        public string ErrorMsg = string.Empty;
    }
}
