using Engine;

namespace Kovarin;

public partial class FenceController
{
    /// <summary>The two ends of one fence.</summary>
    public sealed record FencePair(Transform StartPoint, Transform EndPoint);
}
