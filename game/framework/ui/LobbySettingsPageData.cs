using Engine;

namespace Kovarin.UI;

/// <summary>A page of a lobby-settings carousel.</summary>
[Serializable]
public class LobbySettingsPageData : KovarinCarousel_PageData
{
    /// <summary>Template of the page content.</summary>
    public Prefab? PagePrefab;
}
