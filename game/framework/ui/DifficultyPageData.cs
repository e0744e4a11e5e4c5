/*
 * Adds one difficulty value to a serializable lobby settings page record.
 */
namespace Kovarin.UI;

[Serializable]
public class DifficultyPageData : LobbySettingsPageData
{
    public RaceSettings.Difficulty Difficulty;
}
