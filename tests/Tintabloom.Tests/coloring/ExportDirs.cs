/*
 * Redirects the process-wide data, gallery, share, clipboard and log settings for an export test.
 * The constructor switches them and Dispose puts the gallery, share and clipboard settings back,
 * so instances must not overlap in time.
 */
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;

namespace Tintabloom.Tests.Coloring;

/// <summary>A fresh data directory and gallery folder; share and clipboard stay inside the process.</summary>
internal sealed class ExportDirs : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the values from
    /// before the switch.
    /// </summary>
    private readonly string previousGallery = Gallery.Folder;
    private readonly bool previousReveal = ShareSheet.RevealInFileManager;
    private readonly bool previousTools = Clipboard.UseSystemTools;

    public ExportDirs()
    {
        Root = Directory.CreateTempSubdirectory("tb-export-").FullName;
        Data = Path.Combine(Root, "data");
        GalleryDir = Path.Combine(Root, "gallery");
        Directory.CreateDirectory(Data);
        PersistentData.Path = Data;
        Gallery.Folder = GalleryDir;
        ShareSheet.RevealInFileManager = false;
        Clipboard.UseSystemTools = false;
        Engine.Log.ToConsole = false;
    }

    public string Root { get; }

    public string Data { get; }

    public string GalleryDir { get; }

    /// <summary>
    /// The constructor names the gallery folder but does not create it, so a missing folder counts
    /// as no files.
    /// </summary>
    public string[] GalleryFiles() => Directory.Exists(GalleryDir) ? Directory.GetFiles(GalleryDir).Select(f => Path.GetFileName(f)).ToArray() : [];

    public string DataFile(string name) => Path.Combine(Data, name);

    public void Dispose()
    {
        Engine.Log.ToConsole = true;
        Gallery.Folder = previousGallery;
        ShareSheet.RevealInFileManager = previousReveal;
        Clipboard.UseSystemTools = previousTools;
        // Data and gallery both lie under Root, so one recursive delete removes them.
        Directory.Delete(Root, true);
    }
}
