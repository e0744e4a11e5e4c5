namespace Platform.AR;

/// <summary>What one camera frame shows of the track.</summary>
/// <param name="VisibleFraction">Share of the track's sample points inside the picture, 0..1.</param>
/// <param name="ApparentSize">Share of the picture covered by the bounding box of the points in view, 0..1.</param>
/// <param name="Distance">Metres from the camera to the track's centre.</param>
public readonly record struct Sighting(float VisibleFraction, float ApparentSize, float Distance);
