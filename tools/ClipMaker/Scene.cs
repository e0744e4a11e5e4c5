namespace ClipMaker;

/// <summary>A stretch of a clip: a numbered step, its caption, the picture drawn under it, and how long it lasts.</summary>
internal sealed record Scene(int Step, int Steps, string Caption, Picture Picture, float Seconds);
