using Engine.Video;

namespace Kovarin.Service;

public partial class BillboardService
{
    /// <summary>The clip of each known type, set in the scene; the clips played come from the resources.</summary>
    public sealed class VideoClipDict : Dictionary<VideoClipType, VideoClip>
    {
    }
}
