namespace Engine.UI;

/// <summary>Clips the object's descendants (their drawing and their ray-cast hits) to the object's rectangle, without a graphic.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
