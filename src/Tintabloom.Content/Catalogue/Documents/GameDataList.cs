namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>A list of picture records: category lists, daily pictures, pack contents, bonus and reward lists.</summary>
public sealed class GameDataList
{
    /// <summary>The records, in the order shown.</summary>
    public List<GameData> dataList = new();
}
