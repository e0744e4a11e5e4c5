namespace Kovarin;

public partial class HowToBuildView
{
    /// <summary>One chapter of the guide's video, in seconds.</summary>
    [Serializable]
    public struct ClipRange
    {
        public double Start;
        public double End;

        public ClipRange(double start, double end)
        {
            Start = start;
            End = end;
        }
    }
}
