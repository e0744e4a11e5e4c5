namespace Engine.UI;

/// <summary>Sets the canvas scale factor on the same object each frame.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        Vector2 reference = ReferenceResolution;
        if (reference.x <= 0f || reference.y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.x);
        float logHeight = MathF.Log2(screenHeight / reference.y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, MatchWidthOrHeight));
    }
}
