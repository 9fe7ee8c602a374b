namespace Tintabloom.Data;

/// <summary>The banner pages document, in the order of the pager.</summary>
public sealed class PageItemDataList
{
    public List<PageItem> pages = new();
}
