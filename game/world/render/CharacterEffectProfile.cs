using Engine;

namespace Kovarin;

/// <summary>A set of effect settings for a character's look: distortion, hologram, its own bloom, a back glow and a glow colour.</summary>
public sealed class CharacterEffectProfile
{
    public float DistortionScale;
    public float DistortionFrequency;
    public bool Hologram;
    public float Saturation;

    public int BloomPasses;
    public float BloomThreshold;
    public float BloomSpread;
    public float BloomIntensity;
    public Color DimColor;
    public Color BrightColor;

    public int BackGlowPasses;
    public float BackGlowSpread;
    public float BackGlowIntensity = 1f;
    public float BackGlowOpacity = 0.5f;
    public Color BackGlowColor;

    public Color GlowColor;
    public bool GlowOnly;
}
