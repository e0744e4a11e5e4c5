using System.Numerics;

namespace ModelMaker;

/// <summary>A material's base colour (alpha below 1 draws see-through) and the colour it glows with.</summary>
internal readonly record struct Look(Vector4 Color, Vector3 Emission = default);
