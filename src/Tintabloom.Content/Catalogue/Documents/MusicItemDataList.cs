namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>The music list document.</summary>
public sealed class MusicItemDataList
{
    /// <summary>The tracks, in the order of the music dialog.</summary>
    public List<MusicItem> dataList = new();
}
