namespace Tintabloom.Data;

/// <summary>The version-1 map file as the fills use it: texture row to the set of its wall columns.</summary>
public static class WallMap
{
    /// <summary>Reads and parses a map file ("getgoogle_{id}") into the row map.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">Not gzip, truncated, or a row listed twice.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text is not a walls document.</exception>
    public static Dictionary<int, HashSet<int>> Load(string filePath) => Build(Json.Deserialize<Walls>(Util.ReadCompressFile(filePath)));

    /// <summary>Builds the row map; a row listed twice is an error, not a merge.</summary>
    /// <exception cref="InvalidDataException">A row is listed twice.</exception>
    public static Dictionary<int, HashSet<int>> Build(Walls walls)
    {
        var map = new Dictionary<int, HashSet<int>>(walls.walls.Count);
        foreach (var wall in walls.walls)
            if (!map.TryAdd(wall.row, new HashSet<int>(wall.columns)))
                throw new InvalidDataException($"row {wall.row} is listed twice in the walls map");
        return map;
    }
}
