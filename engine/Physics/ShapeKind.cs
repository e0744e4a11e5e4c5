namespace Engine;

/// <summary>The kinds of shape the physics step knows; a sphere is a capsule whose two ends coincide.</summary>
internal enum ShapeKind
{
    Capsule,
    Box,
    Mesh,
}
