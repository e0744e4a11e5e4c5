namespace Engine;

/// <summary>The frame a transform operation's vector is given in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
