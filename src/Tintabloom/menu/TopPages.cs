using System.Globalization;
using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>The banner pages as the pager shows them: the pages active today, after a card for today's daily picture.</summary>
public static class TopPages
{
    /// <summary>The daily card's action label.</summary>
    public const string DAILY_ACTION = "PLAY";

    /// <summary>The daily card's subtitle when the picture has no title.</summary>
    public const string DAILY_SUBTITLE = "Color daily image now!";

    /// <summary>
    /// Drops the pages outside their active days and, when the first daily picture of the list is today's,
    /// puts a card for it in front. Only that first picture is looked at. In place.
    /// </summary>
    public static void ProcessTopPages(PageItemDataList pages, GameDataList? daily, DateTime now, CultureInfo? culture = null)
    {
        int today = DailyColorData.ToDayNumber(now);
        pages.pages.RemoveAll(p => p == null || today < p.ActiveFrom || today > p.ActiveEnd);
        var first = daily?.dataList.FirstOrDefault(g => g != null && g.itemKind != GameData.ITEM_KIND_MONTH);
        if (first == null || first.year != now.Year || first.month != now.Month || first.day != now.Day) return;
        var c = culture ?? CultureInfo.CurrentCulture;
        pages.pages.Insert(0, new PageItem
        {
            Action = DAILY_ACTION,
            ActiveFrom = today,
            ActiveEnd = today,
            ItemKind = PageItem.PAGE_ITEM_KIND_GAME_DATA,
            ItemID = first.itemID,
            HintFree = first.hintFree,
            ImageUrl = first.imageUrl,
            ThumbUrl = first.thumbUrl,
            MapUrl = first.mapUrl,
            PieceUrl = first.pieceUrl,
            Version = first.version,
            OriginUrl = first.originUrl,
            RequestUrl = "",
            SubTitle = string.IsNullOrEmpty(first.title) ? DAILY_SUBTITLE : first.title,
            Title = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", now.ToString("dd", c), now.ToString("MMMM", c)),
            SourceRecord = first,
        });
    }

    /// <summary>
    /// The picture record a picture page opens: a copy of the daily record it was made from, else of the user's
    /// work or a listed record with its id, else the page's own record; with the finished mark of the id.
    /// </summary>
    public static GameData RecordFor(PageItem page)
    {
        var known = page.SourceRecord
                    ?? Find(GlobalData.myArtDataList.dataList, page.ItemID)
                    ?? Find(GlobalData.ListGameData, page.ItemID)
                    ?? Find(GlobalData.dailyDataList?.dataList, page.ItemID);
        var record = known?.Clone() ?? page.CreateGameData();
        record.isFinished = GlobalData.IsGameFinished(record.itemID);
        return record;
    }

    private static GameData? Find(List<GameData>? list, int id) =>
        list?.FirstOrDefault(g => g != null && g.itemID == id && g.itemKind != GameData.ITEM_KIND_MONTH && !string.IsNullOrEmpty(g.pieceUrl));
}
