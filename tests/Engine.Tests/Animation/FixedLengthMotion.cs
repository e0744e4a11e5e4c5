/*
 * A motion with no pose of its own: it reports a given length and records each sampled time span
 * and weight.
 */
using Engine;

namespace Engine.Tests.Animation;

internal sealed class FixedLengthMotion(float length) : IAnimatorMotion
{
    public float Length { get; } = length;

    public List<(float From, float To, float Weight)> Samples { get; } = new();

    public void Sample(Animator animator, float previousTime, float time, float weight) => Samples.Add((previousTime, time, weight));
}
