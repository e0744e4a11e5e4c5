/*
 * Adds one player colour to a serializable lobby settings page record.
 */
namespace Kovarin.UI;

[Serializable]
public class HostColorPageData : LobbySettingsPageData
{
    public PlayerColor PlayerColor;
}
