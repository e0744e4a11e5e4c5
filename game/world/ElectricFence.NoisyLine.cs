using Engine;
using Kovarin.Curves;

namespace Kovarin;

public partial class ElectricFence
{
    /// <summary>The straight line between two points, raised along the world's up by Perlin noise that vanishes at both ends.</summary>
    public sealed class NoisyLine : ISampleable
    {
        public Vector3 Start;
        public Vector3 End;
        public float Frequency = 4f;
        public float Amplitude = 0.05f;
        public float Offset;

        public Vector3 Evaluate(float t, out Vector3 tangent, out Vector3 curvature)
        {
            tangent = Vector3.Zero;
            curvature = Vector3.Zero;
            return Vector3.Lerp(Start, End, t) + Vector3.Up * (Mathf.PerlinNoise(Frequency * t, Offset) * Amplitude * t * (1f - t));
        }
    }
}
