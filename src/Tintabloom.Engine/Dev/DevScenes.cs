using Tintabloom.Engine.Core;

namespace Tintabloom.Engine.Dev;

/// <summary>Developer scenes by name, opened with <c>--scene NAME</c>. Adding one is one line: <c>DevScenes.Add("name", () => new MyScene());</c></summary>
public static class DevScenes
{
    private static readonly SortedDictionary<string, Func<Screen>> scenes = new(StringComparer.Ordinal)
    {
        ["scroll"] = () => new ScrollScene(),
        ["ui"] = () => new UiScene(),
        ["texture"] = () => new TextureScene(),
        ["icons"] = () => new IconScene(),
    };

    /// <summary>The registered names, sorted.</summary>
    public static IReadOnlyCollection<string> Names => scenes.Keys;

    /// <summary>Registers (or replaces) a scene.</summary>
    public static void Add(string name, Func<Screen> factory) => scenes[name] = factory;

    /// <summary>The factory of a scene, or null when no scene has that name.</summary>
    public static Func<Screen>? Find(string name) => scenes.TryGetValue(name, out var f) ? f : null;
}
