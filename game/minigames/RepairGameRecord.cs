/*
 * Writes a repair game's outcome into the analytics service's fields and then sends the completion
 * event. RebuildGameController calls it from FinishGame; both methods do nothing without a
 * service.
 */
using Kovarin.Service;

namespace Kovarin;

/// <summary>The analytics records both repair games send when they end.</summary>
internal static class RepairGameRecord
{
    public static void Aborted(TreasureAnalyticsService? analytics)
    {
        if (analytics is null) return;
        analytics.miniGameResult = "aborted";
        analytics.EVT_TD_MinigameComplete();
    }

    public static void Ended(TreasureAnalyticsService? analytics, GameResult result)
    {
        if (analytics is null) return;
        analytics.miniGameType = "rebuild";
        analytics.repair_kovarined_count += 1;
        if (result == GameResult.Failure)
        {
            analytics.miniGameResult = "fail";
            analytics.repair_failed_count += 1;
        }
        else if (result == GameResult.Success)
        {
            analytics.miniGameResult = "success";
            analytics.repair_successful_count += 1;
        }
        // The fields are set before sending. An aborted result matches neither branch, so
        // miniGameResult keeps whatever it held before the call.
        analytics.EVT_TD_MinigameComplete();
    }
}
