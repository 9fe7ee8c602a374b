namespace Tintabloom.Data;

/// <summary>One banner page: a picture to open or a web page, shown between two days.</summary>
public sealed class PageItem
{
    /// <summary>The page opens a picture.</summary>
    public const int PAGE_ITEM_KIND_GAME_DATA = 1001;

    /// <summary>The page opens <see cref="RequestUrl"/> in the browser.</summary>
    public const int PAGE_ITEM_KIND_OPEN_URL = 1002;

    public string? Title;
    public string? SubTitle;
    public string? ThumbUrl;
    public int ItemID;
    public string? RequestUrl;
    public int ItemKind;
    public int HintFree;
    public string? ImageUrl;
    public string? MapUrl;
    public string? PieceUrl;
    public string? Action;

    /// <summary>The picture's version (1, or 2 with a code image and an origin image).</summary>
    public int Version = 1;

    /// <summary>The version-2 picture's origin image.</summary>
    public string? OriginUrl;
    public int ActiveFrom;
    public int ActiveEnd;
    public int[]? categoryids;

    /// <summary>The daily picture record a daily card was made from (kept in memory only, never in files).</summary>
    public GameData? SourceRecord { get; set; }

    /// <summary>The picture record a picture page opens.</summary>
    public GameData CreateGameData() => new()
    {
        itemID = ItemID,
        itemKind = GameData.ITEM_KIND_FREE_MEDIUM,
        thumbUrl = ThumbUrl,
        imageUrl = ImageUrl,
        mapUrl = MapUrl,
        pieceUrl = PieceUrl,
        hintFree = HintFree,
        version = Version == 2 ? 2 : 1,
        originUrl = OriginUrl ?? "",
        isFinished = false,
        categoryids = categoryids is { Length: > 0 } ? categoryids : null,
    };
}
