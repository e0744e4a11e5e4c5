namespace ClipMaker;

/// <summary>What a billboard clip shows behind its caption.</summary>
internal enum BillboardLook
{
    UnderAttack,
    Repair,
    Rebuild,
    WinnerOrange,
    WinnerBlue,
    Crashed,
    LeadOrange,
    LeadBlue,
    LapsToGo,
    AttackAvailable,
    Crowd,
}
