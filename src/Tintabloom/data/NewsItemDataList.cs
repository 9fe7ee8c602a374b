namespace Tintabloom.Data;

/// <summary>The news document, in the order of the news tab.</summary>
public sealed class NewsItemDataList
{
    public List<NewsItem> dataList = new();
}
