namespace Tintabloom.Data;

/// <summary>The music list document, in the order of the music selection dialog.</summary>
public sealed class MusicItemDataList
{
    public List<MusicItem> dataList = new();
}
