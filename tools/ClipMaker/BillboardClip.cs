namespace ClipMaker;

/// <summary>
/// One billboard clip: its file under the videos folder, its look, its caption and big number (empty for none), its
/// length, and whether it is an intro (the caption sweeps in) or loops (its last frame leads back to its first).
/// </summary>
internal sealed record BillboardClip(string File, BillboardLook Look, string Caption, string Number, float Seconds, bool Intro, bool Loops);
