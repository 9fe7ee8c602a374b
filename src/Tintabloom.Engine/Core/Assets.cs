namespace Tintabloom.Engine.Core;

/// <summary>Finds the assets folder (fonts, shaders) next to the program or in the source tree.</summary>
public static class Assets
{
    private static string? root;

    /// <summary>The assets folder; overridable for tests.</summary>
    public static string Root
    {
        get => root ??= Locate();
        set => root = value;
    }

    /// <summary>The full path of an asset given relative to the assets folder.</summary>
    public static string PathOf(string relative) => System.IO.Path.Combine(Root, relative);

    /// <summary>The full path of an asset that must exist; throws <see cref="AssetMissingException"/> otherwise.</summary>
    public static string Require(string relative)
    {
        var p = PathOf(relative);
        if (!File.Exists(p)) throw new AssetMissingException(p);
        return p;
    }

    private static string Locate()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a build tree without copied assets: walk up to the repository's folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }
}
