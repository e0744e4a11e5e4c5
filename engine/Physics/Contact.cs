namespace Engine;

/// <summary>Where two shapes touch: the normal points from the first shape to the second.</summary>
internal readonly record struct Contact(Vector3 Point, Vector3 Normal, float Depth);
