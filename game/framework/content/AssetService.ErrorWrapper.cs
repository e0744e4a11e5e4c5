namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>Collects what a completion callback delivered, so a routine can test it after waiting.</summary>
    public sealed class ErrorWrapper<T>
        where T : class
    {
        public T? Obj;

        /// <summary>The result of a table load.</summary>
        public IReadOnlyList<T>? Objs;

        public ErrorType Error = ErrorType.None;

        public string ErrorMsg = string.Empty;

        public void AssignContent(T? obj) => Obj = obj;

        /// <summary>Has the shape of the service's single-result callbacks and is passed as one.</summary>
        public void AssignContent(T? obj, ErrorType error, string errorMsg)
        {
            AssignContent(obj);
            Error = error;
            ErrorMsg = errorMsg;
        }

        public void AssignContent(IReadOnlyList<T>? objs, ErrorType error, string errorMsg)
        {
            Objs = objs;
            Error = error;
            ErrorMsg = errorMsg;
        }

        /// <summary>
        /// True when nothing was delivered; otherwise when the error is not <see cref="ErrorType.None"/>, so a
        /// result that came with <see cref="ErrorType.InsufficientDiskSpace"/> counts as failed here.
        /// </summary>
        public bool Failed() => Obj is null && Objs is null || Error != ErrorType.None;
    }
}
