namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>One news entry.</summary>
public sealed class NewsItem
{
    public string? title;
    public string? subTitle;
    public string? url;
    public string? thumbUrl;

    /// <summary>Caption of the entry's button; left out, the layout's caption stays.</summary>
    public string? buttonTitle;
}
