namespace Tintabloom.Data;

/// <summary>The "game_finished" file: ids of the finished pictures in the order first recorded.</summary>
public sealed class GameFinishedDataList
{
    public List<int> dataList = new();
}
