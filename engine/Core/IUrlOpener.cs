namespace Engine;

/// <summary>Opens a web address outside the game, in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> (absolute, http or https) on; false, with the reason logged, when it cannot.</summary>
    bool Open(Uri url);
}
