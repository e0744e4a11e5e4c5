namespace Engine;

/// <summary>A behaviour the engine steps in the animation phase of the frame, after routines and before late update.</summary>
internal interface IAnimatedBehaviour
{
    void AnimationStep();
}
