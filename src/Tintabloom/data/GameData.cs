namespace Tintabloom.Data;

/// <summary>A picture record of the catalogue and of the local lists.</summary>
public sealed class GameData
{
    public const int ITEM_KIND_FREE_MEDIUM = 1001;
    public const int ITEM_KIND_FREE_LARGE = 1002;
    public const int ITEM_KIND_VIDEO_REWARD_MEDIUM = 1003;
    public const int ITEM_KIND_VIDEO_REWARD_LARGE = 1004;
    public const int ITEM_KIND_NEW_ART_MEDIUM = 1006;
    public const int ITEM_KIND_NEW_ART_LARGE = 1007;
    public const int ITEM_KIND_MONTH = 1008;
    public const int ITEM_KIND_PACK = 1009;

    /// <summary>Side of every picture's canvas, code image and fill texture.</summary>
    public const int DEFAULT_IMAGE_SIZE = 2048;

    /// <summary>Distance from the canvas centre to an edge.</summary>
    public const int DEFAULT_HALF_IMAGE_SIZE = 1024;

    public int itemID = -1;
    public string? imageUrl;
    public string? thumbUrl;
    public string? mapUrl;
    public string? pieceUrl;
    public string? saveImageUrl;
    public string? saveVIPUrl;
    public int itemKind;
    public int year = -1;
    public int month = -1;
    public int day = -1;
    public string? title;
    public int hintFree;
    public int parentID;
    public bool isFinished;
    public string? childUrl;
    public string originUrl = "";
    public int version = 1;
    public string? subTitle;
    public string? description;
    public int[]? categoryids;

    /// <summary>True for a version-2 picture (code image and origin image); every other version is version 1.</summary>
    public bool IsVersion2 => version == 2;

    /// <summary>A daily picture has all three date fields above zero.</summary>
    public bool IsDaily => year > 0 && month > 0 && day > 0;

    /// <summary>Bare local file names of the picture's files; callers join them to the data directory.</summary>
    public string GetThumbUrl() => GetThumbUrl(itemID);
    public string GetImageUrl() => GetImageUrl(itemID);
    public string GetMapUrl() => GetMapUrl(itemID);
    public string GetPieceUrl() => GetPieceUrl(itemID);
    public string GetFinishedPieceUrl() => GetFinishedPieceUrl(itemID);
    public string GetFinishedWork() => GetFinishedWork(itemID);
    public string GetOriginImage() => GetOriginImage(itemID);

    public static string GetThumbUrl(int id) => "thumb_" + Id(id);
    public static string GetImageUrl(int id) => "image_" + Id(id);
    public static string GetMapUrl(int id) => "getgoogle_" + Id(id);
    public static string GetPieceUrl(int id) => "getmicrosoft_" + Id(id);
    public static string GetFinishedPieceUrl(int id) => "getapple_" + Id(id);
    public static string GetFinishedWork(int id) => "finished_" + Id(id);
    public static string GetOriginImage(int id) => "origin_" + Id(id);

    private static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills what this record lacks from an older record of the same picture (addresses, version and origin
    /// image, date, title, categories), so that a stripped record never replaces a full one.
    /// </summary>
    public void CompleteFrom(GameData older)
    {
        if (older.itemID != itemID) return;
        if (string.IsNullOrEmpty(originUrl) && older.IsVersion2 && !IsVersion2)
        {
            version = older.version;
            originUrl = older.originUrl;
        }
        if (!IsDaily && older.IsDaily) (year, month, day) = (older.year, older.month, older.day);
        if (string.IsNullOrEmpty(title)) title = older.title;
        if (string.IsNullOrEmpty(imageUrl)) imageUrl = older.imageUrl;
        if (string.IsNullOrEmpty(thumbUrl)) thumbUrl = older.thumbUrl;
        if (string.IsNullOrEmpty(mapUrl)) mapUrl = older.mapUrl;
        if (string.IsNullOrEmpty(pieceUrl)) pieceUrl = older.pieceUrl;
        if (categoryids is not { Length: > 0 }) categoryids = older.categoryids;
    }

    /// <summary>A field-by-field copy (the lists share their arrays).</summary>
    public GameData Clone() => (GameData)MemberwiseClone();
}
