/*
 * Checks curve evaluation against values worked out by hand, and the upkeep of the key list. Each
 * table row holds a label, a curve, a time and the expected value; the theory evaluates the curve
 * at that time and shows the label when the result is off. Key order and replacement have their
 * own fact.
 */
using Engine;

namespace Engine.Tests.Animation;

public class ClipsCurveTests
{
    /// <summary>
    /// Segments follow the cubic Hermite form. With the tangent row, halfway along a segment 2
    /// long, the start tangent 2 weighs 0.125, so 0.125 * 2 * 2 = 0.5. Ease at 0.25 gives 3/16 -
    /// 2/64 = 0.15625.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Cases => new()
    {
        { "linear, inside", AnimationCurve.Linear(0f, 0f, 2f, 4f), 0.5f, 1f },
        { "linear, near end", AnimationCurve.Linear(0f, 0f, 2f, 4f), 1.5f, 3f },
        { "linear, before first key", AnimationCurve.Linear(0f, 0f, 2f, 4f), -1f, 0f },
        { "linear, after last key", AnimationCurve.Linear(0f, 0f, 2f, 4f), 3f, 4f },
        { "ease in-out, middle", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        { "ease in-out, quarter", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.25f, 0.15625f },
        { "hermite tangents", new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 0f, 0f, 0f)), 1f, 0.5f },
        { "three keys, second segment", new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, -2f), new Keyframe(2f, -1f, -2f, 0f)), 1.5f, 0f },
        { "constant", AnimationCurve.Constant(0f, 1f, 7f), 0.3f, 7f },
        { "step holds before the next key", AnimationCurve.Steps((0f, 1f), (1f, 3f)), 0.99f, 1f },
        { "step takes the key at its time", AnimationCurve.Steps((0f, 1f), (1f, 3f)), 1f, 3f },
        { "single key", new AnimationCurve(new Keyframe(1f, 5f)), 0f, 5f },
        { "no keys", new AnimationCurve(), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_matches_hand_values(string name, AnimationCurve curve, float time, float expected)
    {
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-5f, $"{name}: {curve.Evaluate(time)}");
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f));
        curve.AddKey(1f, 1f);
        // Replaces the value 2 at this time, so evaluating past the end must give 9.
        curve.AddKey(2f, 9f);

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(9f, curve.Evaluate(5f));
    }
}
