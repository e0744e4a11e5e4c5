using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The cycle a carousel's three recycled elements run through: front, left, right and back to the front, one
/// place a second; going from the left to the right an element passes behind the others. Each pose is x, scale
/// and alpha.
/// </summary>
internal sealed record CarouselCycle(
    (float X, float Scale, float Alpha) Front,
    (float X, float Scale, float Alpha) Left,
    (float X, float Scale, float Alpha) Right,
    (float X, float Scale, float Alpha) Behind)
{
    public const float Seconds = 3f;

    // The place (0 front, 1 left, 2 right) of element i at clip time 0.
    private static readonly int[] StartPlace = [1, 0, 2];

    /// <summary>Where element <paramref name="element"/> stands when the clip starts.</summary>
    public (float X, float Scale, float Alpha) StartPose(int element) => Pose(StartPlace[element]);

    /// <summary>Element 1 is in front at 0 s, element 2 at 1 s, element 0 at 2 s.</summary>
    public AnimationClip Clip(string name)
    {
        var clip = new AnimationClip(name, Seconds);
        for (int i = 0; i < KovarinCarousel.ElementCount; i++)
        {
            var x = new AnimationCurve();
            var scale = new AnimationCurve();
            var alpha = new AnimationCurve();
            for (int t = 0; t <= 3; t++)
            {
                int place = (StartPlace[i] + t) % 3;
                Key(x, scale, alpha, t, Pose(place));
                if (t < 3 && place == 1) Key(x, scale, alpha, t + 0.5f, Behind);
            }
            string path = "E" + i;
            clip.SetCurve<RectTransform>(path, "AnchoredPosition.x", x);
            clip.SetCurve<RectTransform>(path, "LocalScale.x", scale);
            clip.SetCurve<RectTransform>(path, "LocalScale.y", scale);
            clip.SetCurve<CanvasGroup>(path, "Alpha", alpha);
        }
        return clip;
    }

    private (float X, float Scale, float Alpha) Pose(int place) => place switch
    {
        0 => Front,
        1 => Left,
        _ => Right,
    };

    private static void Key(AnimationCurve x, AnimationCurve scale, AnimationCurve alpha, float time, (float X, float Scale, float Alpha) pose)
    {
        x.AddKey(time, pose.X);
        scale.AddKey(time, pose.Scale);
        alpha.AddKey(time, pose.Alpha);
    }
}
