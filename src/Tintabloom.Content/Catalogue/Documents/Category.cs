namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>One entry of the category bar.</summary>
public sealed class Category
{
    /// <summary>Label in the category bar.</summary>
    public string? title;

    /// <summary>Stable id; players' cache files are named after it, so it never changes between builds.</summary>
    public int categoryID;

    /// <summary>Root-relative address of the category's record list.</summary>
    public string? requestUrl;

    /// <summary>Finishing one of its pictures counts towards its category achievement.</summary>
    public bool achievement;

    /// <summary>The category shows the player's bonus pictures instead of a downloaded list.</summary>
    public bool bonus;
}
