using Engine;

namespace Kovarin;

public partial class RectOverride
{
    /// <summary>An anchor box in parent-normalised coordinates.</summary>
    [Serializable]
    public class KovarinAnchors
    {
        public Vector2 Min;
        public Vector2 Max;
    }
}
