/*
 * Pairs a lap count with the inherited page template.
 */
namespace Kovarin.UI;

[Serializable]
public class MaxLapsPageData : LobbySettingsPageData
{
    /// <summary>
    /// Stays 0 until assigned; no range is enforced here.
    /// </summary>
    public int MaxLaps;
}
