namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>One banner page: a picture to colour or a link to open.</summary>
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

    /// <summary>First day shown, as the number yyyyMMdd.</summary>
    public int ActiveFrom;

    /// <summary>Last day shown, as the number yyyyMMdd.</summary>
    public int ActiveEnd;

    public int[]? categoryids;
}
