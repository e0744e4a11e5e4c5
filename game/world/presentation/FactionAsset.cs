using Engine;

namespace Kovarin;

/// <summary>Shows the orange or the blue variant of something according to whose car it stands for; applied whenever it is enabled.</summary>
public abstract class FactionAsset : Behaviour
{
    public Ownership AssetOwnership;

    /// <summary>Whether the lane of <see cref="AssetOwnership"/> is the orange one, as the race settings say now.</summary>
    protected bool IsOrange => RaceSettings.I.IsOwnerOrange(AssetOwnership);

    public abstract void UpdateAsset();

    protected override void OnEnable() => UpdateAsset();
}
