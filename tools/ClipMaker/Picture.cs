namespace ClipMaker;

/// <summary>What a scene shows under its caption.</summary>
internal enum Picture
{
    TrackPieces,
    Curves,
    Lanes,
    Power,
    Race,
    Pit,
    Attack,
    Repair,
}
