namespace Engine.Rendering;

/// <summary>The renderer's quality tiers, lowest first.</summary>
public enum GraphicsTier
{
    Tier1 = 0,
    Tier2 = 1,
    Tier3 = 2,
}
