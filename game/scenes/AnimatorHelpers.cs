using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>The pieces the scenes' animator controllers are built from.</summary>
internal static class AnimatorHelpers
{
    /// <summary>A controller with the five bools a <see cref="Kovarin.UI.KovarinButton"/> sets on its animator.</summary>
    public static AnimatorController ButtonBools(string name, bool visibleByDefault = true) =>
        new AnimatorController(name)
            .AddBool("IsVisible", visibleByDefault).AddBool("IsDisabled").AddBool("IsToggled").AddBool("IsPressed").AddBool("IsHovered");

    /// <summary>A transition to <paramref name="state"/> from any state but itself.</summary>
    public static AnimatorTransition AnyStateOnce(AnimatorControllerLayer layer, AnimatorState state)
    {
        var transition = layer.AddAnyStateTransition(state);
        transition.CanTransitionToSelf = false;
        return transition;
    }

    /// <summary>Holds the colour of the <typeparamref name="T"/> at <paramref name="path"/> at <paramref name="color"/>.</summary>
    public static void SetColor<T>(AnimationClip clip, string path, Color color) where T : Graphic
    {
        clip.SetCurve<T>(path, "Color.r", AnimationCurve.Constant(0f, 0f, color.r));
        clip.SetCurve<T>(path, "Color.g", AnimationCurve.Constant(0f, 0f, color.g));
        clip.SetCurve<T>(path, "Color.b", AnimationCurve.Constant(0f, 0f, color.b));
        clip.SetCurve<T>(path, "Color.a", AnimationCurve.Constant(0f, 0f, color.a));
    }

    public static Color Transparent(Color c) => new(c.r, c.g, c.b, 0f);
}
