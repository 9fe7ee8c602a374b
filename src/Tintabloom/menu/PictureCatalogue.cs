using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>Finds a picture record by id in the catalogue, for opening a picture from the command line.</summary>
public static class PictureCatalogue
{
    /// <summary>The first record with the id in the categories' lists (in category order), or null.</summary>
    public static async Task<GameData?> FindAsync(int id, CancellationToken ct)
    {
        if (ImportedPictures.IsImported(id))
            return ImportedPictures.list.dataList.FirstOrDefault(g => g.itemID == id) is { } own ? MainMenuController.PrepareRecord(own.Clone()) : null;
        var list = await MainMenuController.Fetch<CategoryList>(Content.Catalogue.ContentPaths.CATEGORY_LIST, ct);
        if (list == null) return null;
        foreach (var category in list.dataList)
        {
            if (category == null || category.bonus) continue;
            var records = await MainMenuController.Fetch<GameDataList>(category.requestUrl ?? "", ct);
            var found = records?.dataList.FirstOrDefault(g => g != null && g.itemID == id && IsPlayable(g));
            if (found != null) return MainMenuController.PrepareRecord(found);
        }
        return null;
    }

    /// <summary>Whether a record opens on the coloring screen (packs and month headers do not).</summary>
    public static bool IsPlayable(GameData g) =>
        g.itemKind != GameData.ITEM_KIND_PACK && g.itemKind != GameData.ITEM_KIND_MONTH && !string.IsNullOrEmpty(g.pieceUrl);
}
