using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// A barrier screen whose texture jumps by a swipe at random intervals of 3 to 20 s. Its draws, like the fences'
/// and the streaks', come from the cosmetic generator: the race's shared sequence must not depend on when they fall.
/// </summary>
public class BarrierView : Behaviour
{
    public const string TextureName = "_MainTex";
    public const float MinWait = 3f, MaxWait = 20f, SwipeSeconds = 1f, SwipeDistance = 0.5f;

    /// <summary>Replaced at start by its shared copy for group 0.</summary>
    public Material? ScreenMaterial;

    /// <summary>The swipe's shape over its progress 0..1.</summary>
    public AnimationCurve SwipeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private Vector2 _offset;

    public Vector2 TextureOffset => _offset;

    protected override void Start()
    {
        ScreenMaterial = MaterialService.I?.GetSharedInstancedMaterial(ScreenMaterial, 0) ?? ScreenMaterial;
        if (ScreenMaterial is { } material) _offset = material.GetTextureOffset(TextureName);
        StartCoroutine(Co_Swipe());
    }

    private IEnumerator Co_Swipe()
    {
        float prev = _offset.y;
        while (true)
        {
            yield return new WaitForSeconds(EngineRandom.Cosmetic.Range(MinWait, MaxWait));
            Action<float> update = p =>
            {
                _offset.y = prev + SwipeCurve.Evaluate(p) * SwipeDistance;
                ScreenMaterial?.SetTextureOffset(TextureName, _offset);
            };
            Action finished = () => prev = _offset.y;
            if (CoroutineService.I is { } routines) routines.AnimateValue(update, finished, SwipeSeconds);
            else StartCoroutine(CoroutineService.Co_AnimateValue(update, finished, SwipeSeconds));
        }
    }
}
