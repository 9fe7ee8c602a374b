using Tintabloom.Data;
using Tintabloom.Engine;

namespace Tintabloom.Menu;

/// <summary>The achievements step of the catalogue load: the feed merged with the local progress, then the day's update.</summary>
public static class AchievementFeed
{
    /// <summary>Address of the achievements feed on the content server.</summary>
    public const string ACHIEVEMENTS_URL = Content.Catalogue.ContentPaths.ACHIEVEMENTS;

    /// <summary>
    /// Downloads the feed and merges it with "achievement_local.json". A failed or error-status download, or a
    /// body that does not parse, leaves an empty list that is never saved. The start-of-day update of the daily
    /// statistics runs in every case; the day-based achievements follow it.
    /// </summary>
    public static async Task AsyncLoad(CancellationToken ct, string? address = ACHIEVEMENTS_URL)
    {
        var r = await ContentRequest.GetText(address, ct);
        AchievementDataList? feed = null;
        if (r.isSuccess && CatalogueDocument.TryParse<AchievementDataList>(r.text, out var parsed)) feed = parsed;
        else Log.Warn($"achievements: the feed did not load ({r.error ?? "not an achievement list"}); none are counted in this run");
        GlobalData.MergeAchievements(feed);
        GlobalData.StartOfDayUpdate();
        GlobalData.ApplyDayAchievements();
    }
}
