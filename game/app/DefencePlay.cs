namespace Kovarin;

/// <summary>Development: how the autoplay plays one defence game.</summary>
public enum DefencePlay
{
    /// <summary>Steer clear of the incoming enemies.</summary>
    Dodge,

    /// <summary>Steer into the nearest incoming enemy.</summary>
    Hit,
}
