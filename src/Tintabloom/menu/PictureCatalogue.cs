using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Net;

namespace Tintabloom.Menu;

/// <summary>The catalogue's pictures for the plain picture list: every playable record of every category, once.</summary>
public static class PictureCatalogue
{
    /// <summary>Address of the category list on the content server.</summary>
    public const string CATEGORY_LIST_URL = "/catalogue/categories.json";

    /// <summary>The pictures in category order, each id once; empty until loaded.</summary>
    public static List<GameData> pictures = new();

    /// <summary>Whether a record opens on the coloring screen (packs and month headers do not).</summary>
    public static bool IsPlayable(GameData g) =>
        g.itemKind != GameData.ITEM_KIND_PACK && g.itemKind != GameData.ITEM_KIND_MONTH && !string.IsNullOrEmpty(g.pieceUrl);

    /// <summary>Loads the category list and each category's records; false (after logging) when the list does not load.</summary>
    public static async Task<bool> LoadAsync(CancellationToken ct)
    {
        var url = ContentConfig.Resolve(CATEGORY_LIST_URL);
        if (url == null) return false;
        var r = await WebRequest.GetText(url, ct);
        var list = CatalogueDocument.FromResponse<CategoryList>(r.isNetworkError, r.isHttpError, r.text);
        if (list == null)
        {
            Log.Error($"catalogue: the category list did not load ({r.error})");
            return false;
        }
        var seen = new HashSet<int>();
        var found = new List<GameData>();
        foreach (var category in list.dataList)
        {
            if (category == null || category.bonus) continue;
            var curl = ContentConfig.Resolve(category.requestUrl);
            if (curl == null) continue;
            var cr = await WebRequest.GetText(curl, ct);
            var records = CatalogueDocument.FromResponse<GameDataList>(cr.isNetworkError, cr.isHttpError, cr.text);
            if (records == null) continue;
            foreach (var g in records.dataList)
                if (g != null && IsPlayable(g) && seen.Add(g.itemID)) found.Add(g);
        }
        pictures = found;
        return true;
    }

    /// <summary>The picture with that id, or null.</summary>
    public static GameData? Find(int id) => pictures.FirstOrDefault(g => g.itemID == id);
}
