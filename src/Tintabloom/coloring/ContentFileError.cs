namespace Tintabloom.Coloring;

/// <summary>A picture file that is on disk but unusable: it does not decompress, parse or decode, or has the wrong size.</summary>
public sealed class ContentFileError : Exception
{
    /// <summary>Creates the error for the local file <paramref name="fileName"/>.</summary>
    public ContentFileError(string fileName, string message, Exception? inner = null) : base($"{fileName}: {message}", inner) => FileName = fileName;

    /// <summary>The bare local name of the file.</summary>
    public string FileName { get; }
}
