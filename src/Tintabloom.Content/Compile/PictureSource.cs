using System.Text.Json.Serialization;

namespace Tintabloom.Content.Compile;

/// <summary>One entry of the picture manifest: what to compile and how it appears in the catalogue.</summary>
public sealed class PictureSource
{
    /// <summary>Stable picture id; never reused or renumbered.</summary>
    [JsonPropertyName("id")] public int Id { get; set; }

    /// <summary>Stable key: the source file name without extension, or generator and seed.</summary>
    [JsonPropertyName("key")] public string Key { get; set; } = "";

    /// <summary>Display title.</summary>
    [JsonPropertyName("title")] public string Title { get; set; } = "";

    /// <summary>Catalogue category key.</summary>
    [JsonPropertyName("category")] public string Category { get; set; } = "";

    /// <summary>Source file relative to the sources folder (SVG, PNG or JPEG), or null for generated art.</summary>
    [JsonPropertyName("source")] public string? Source { get; set; }

    /// <summary>Generator name for procedural art.</summary>
    [JsonPropertyName("generator")] public string? Generator { get; set; }

    /// <summary>Generator seed.</summary>
    [JsonPropertyName("seed")] public int Seed { get; set; }

    /// <summary>Author for credits, when known.</summary>
    [JsonPropertyName("author")] public string? Author { get; set; }

    /// <summary>Whether a ready-made finished image is published too.</summary>
    [JsonPropertyName("finished")] public bool Finished { get; set; }
}
