namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>The banner pages document.</summary>
public sealed class PageItemDataList
{
    /// <summary>The pages, in pager order.</summary>
    public List<PageItem> pages = new();
}
