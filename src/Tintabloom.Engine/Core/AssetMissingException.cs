namespace Tintabloom.Engine.Core;

/// <summary>Thrown when a file the engine needs (font, shader) is absent; the message names the file.</summary>
public sealed class AssetMissingException(string path) : Exception($"missing asset file: {path}")
{
    /// <summary>The full path that was looked for.</summary>
    public string Path { get; } = path;
}
