namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>The news document.</summary>
public sealed class NewsItemDataList
{
    /// <summary>The entries, in the order of the news tab.</summary>
    public List<NewsItem> dataList = new();
}
