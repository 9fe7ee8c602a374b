using System.Text.Json;

namespace Tintabloom.Content.Compile;

/// <summary>The list of every picture ("pictures.json" in the sources folder).</summary>
public static class PictureManifest
{
    /// <summary>The manifest's file name inside the sources folder.</summary>
    public const string FILE_NAME = "pictures.json";

    private static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    /// <summary>Reads the manifest; throws <see cref="InvalidDataException"/> when it is malformed or ids or keys repeat.</summary>
    public static List<PictureSource> Read(string sourcesRoot)
    {
        string path = Path.Combine(sourcesRoot, FILE_NAME);
        List<PictureSource>? list;
        try { list = JsonSerializer.Deserialize<List<PictureSource>>(File.ReadAllBytes(path), options); }
        catch (JsonException e) { throw new InvalidDataException($"{FILE_NAME} is malformed: {e.Message}", e); }
        if (list == null) throw new InvalidDataException($"{FILE_NAME} is empty");
        var ids = new HashSet<int>();
        var keys = new HashSet<string>();
        foreach (var s in list)
        {
            if (s.Id <= 0 || !ids.Add(s.Id)) throw new InvalidDataException($"picture id {s.Id} is not positive or occurs twice");
            if (!keys.Add(s.Key)) throw new InvalidDataException($"picture key {s.Key} occurs twice");
        }
        return list;
    }

    /// <summary>Writes the manifest (indented, stable order by id).</summary>
    public static void Write(string sourcesRoot, IEnumerable<PictureSource> sources) =>
        File.WriteAllBytes(Path.Combine(sourcesRoot, FILE_NAME), JsonSerializer.SerializeToUtf8Bytes(sources.OrderBy(s => s.Id).ToList(), options));

    /// <summary>Finds content/sources by walking up from the program's folder and the working directory; null when absent.</summary>
    public static string? FindSourcesRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "sources");
                if (File.Exists(Path.Combine(candidate, FILE_NAME))) return candidate;
            }
        }
        return null;
    }
}
