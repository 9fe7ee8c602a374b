namespace Tintabloom.Content.Server;

/// <summary>The content types of the tree's files, by extension.</summary>
public static class ContentTypes
{
    /// <summary>The content type of a file name; gzip data files are plain application/gzip bytes.</summary>
    public static string Of(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp3" => "audio/mpeg",
        ".wav" => "audio/wav",
        ".gz" => "application/gzip",
        ".html" or ".htm" => "text/html; charset=utf-8",
        ".txt" or ".md" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };
}
