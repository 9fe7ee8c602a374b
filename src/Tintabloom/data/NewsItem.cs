namespace Tintabloom.Data;

/// <summary>One news entry; without a button title the button keeps its layout caption.</summary>
public sealed class NewsItem
{
    public string? title;
    public string? subTitle;
    public string? url;
    public string? thumbUrl;
    public string? buttonTitle;
}
