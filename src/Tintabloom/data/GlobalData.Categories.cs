using System.Globalization;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

public static partial class GlobalData
{
    /// <summary>Stamps the category's cache entry with the current local time and writes the cache times.</summary>
    public static void CacheNewCategory(Category category)
    {
        var fileName = category.GetFileName();
        var now = Clock().ToString(GlobalConstant.TIME_FORMAT, CultureInfo.InvariantCulture);
        var entry = cacheDataList.dataCaches.Find(c => c.fileName == fileName);
        if (entry != null) entry.dateTime = now;
        else cacheDataList.dataCaches.Add(new DataCache { fileName = fileName, dateTime = now });
        WriteLocal(DATA_CACHE_FILE, cacheDataList);
    }

    /// <summary>Local time of the category's last download; yesterday 00:00 when unknown, so the cache counts as expired.</summary>
    public static DateTime GetCacheTime(Category category)
    {
        var fileName = category.GetFileName();
        var entry = cacheDataList.dataCaches.Find(c => c.fileName == fileName);
        if (entry != null && DateTime.TryParseExact(entry.dateTime, GlobalConstant.TIME_FORMAT, CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var time))
            return time;
        return Clock().Date.AddDays(-1);
    }

    /// <summary>
    /// Records a finished picture of a category in its "finished_data_{id}" file and returns how many distinct
    /// pictures of the category are finished. Ids compare as text; an id already listed writes nothing.
    /// </summary>
    public static int ProcessFinishedArticleInCategory(int categoryID, GameData game)
    {
        var name = Category.GetFinishedFileName(categoryID);
        var path = PersistentData.PathOf(name);
        var id = game.itemID.ToString(CultureInfo.InvariantCulture);
        string? text = null;
        if (LocalFile.Occupied(path))
        {
            try
            {
                text = Util.ReadCompressFile(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"{name} could not be read", e);
                AtomicFile.MoveAside(path);
            }
        }
        if (text == null)
        {
            WriteLocalCompressed(name, id);
            return 1;
        }
        var parts = text.Split(',');
        if (Array.IndexOf(parts, id) >= 0) return parts.Length;
        WriteLocalCompressed(name, text + "," + id);
        return parts.Length + 1;
    }
}
