namespace Tintabloom.Data;

/// <summary>The JSON wrapper of a list of picture records.</summary>
public sealed class GameDataList
{
    public List<GameData> dataList = new();
}
