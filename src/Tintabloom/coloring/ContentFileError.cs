namespace Tintabloom.Coloring;

/// <summary>
/// Picture files that are on disk but unusable: they do not decompress, parse or decode, or have the wrong
/// size. One error can name several files, so that every bad file of a picture is dealt with at once.
/// </summary>
public sealed class ContentFileError : Exception
{
    /// <summary>Creates the error for the local file <paramref name="fileName"/>.</summary>
    public ContentFileError(string fileName, string message, Exception? inner = null) : base($"{fileName}: {message}", inner)
    {
        FileName = fileName;
        FileNames = [fileName];
    }

    /// <summary>One error for several faulty files.</summary>
    public ContentFileError(IReadOnlyList<ContentFileError> errors) : base(string.Join("; ", errors.Select(e => e.Message)), errors[0])
    {
        FileName = errors[0].FileName;
        FileNames = errors.SelectMany(e => e.FileNames).Distinct().ToList();
    }

    /// <summary>The bare local name of the (first) file.</summary>
    public string FileName { get; }

    /// <summary>The bare local names of every faulty file.</summary>
    public IReadOnlyList<string> FileNames { get; }
}
