namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>A picture record as published; fields in the order the game declares them.</summary>
public sealed class GameData
{
    /// <summary>Normal grid cell.</summary>
    public const int ITEM_KIND_FREE_MEDIUM = 1001;

    /// <summary>Full-width grid cell.</summary>
    public const int ITEM_KIND_FREE_LARGE = 1002;

    /// <summary>Normal cell with the new badge.</summary>
    public const int ITEM_KIND_NEW_ART_MEDIUM = 1006;

    /// <summary>Full-width cell with the new badge.</summary>
    public const int ITEM_KIND_NEW_ART_LARGE = 1007;

    /// <summary>Month header of the daily list.</summary>
    public const int ITEM_KIND_MONTH = 1008;

    /// <summary>Entry that opens a pack.</summary>
    public const int ITEM_KIND_PACK = 1009;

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
    public string? originUrl;
    public int version = 1;
    public string? subTitle;
    public string? description;
    public int[]? categoryids;

    /// <summary>A field-by-field copy (the id array is shared).</summary>
    public GameData Clone() => (GameData)MemberwiseClone();
}
