namespace Tintabloom.Data;

/// <summary>One background music track.</summary>
public sealed class MusicItem
{
    public string? id;
    public string? title;
    public string? subTitle;
    public string? url;
}
