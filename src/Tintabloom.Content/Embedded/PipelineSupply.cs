/*
 * Supplies the embedded library with pictures from a sources folder that is settled once, in the
 * constructor. The source list, the freshness check and the compile all work from that folder.
 * Without one, Entries throws, which the library's opening catches to fall back on a tree already
 * built, while Current and Compile answer with null or an error.
 */
using System.Globalization;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Embedded;

/// <summary>The vendored sources (content/sources) and the picture compiler.</summary>
public sealed class PipelineSupply : IPictureSupply
{
    private readonly string? sourcesRoot;
    /// <summary>
    /// One list serves each compile, and the library's workers can run several at once.
    /// </summary>
    private readonly List<IPictureValidator> checks = ContentPipeline.Checks();

    /// <summary>Uses the sources folder given, or the one found beside the program.</summary>
    public PipelineSupply(string? sourcesRoot = null)
    {
        this.sourcesRoot = sourcesRoot ?? PictureManifest.FindSourcesRoot();
        // The compiler version is part of the stamp, so raising it makes a built tree's manifest
        // stop matching and the library rebuilds.
        SourceStamp = this.sourcesRoot is null ? null
            : ContentStamp.Of([this.sourcesRoot], "compiler " + PictureCompiler.COMPILER_VERSION.ToString(CultureInfo.InvariantCulture));
    }

    /// <inheritdoc/>
    public string? SourceStamp { get; }

    /// <inheritdoc/>
    public IReadOnlyList<PictureSource> Entries() =>
        PictureManifest.Read(sourcesRoot ?? throw new DirectoryNotFoundException("content/sources/pictures.json was not found"));

    /// <inheritdoc/>
    public CompiledPicture? Current(PictureSource entry, string treeRoot) =>
        sourcesRoot is null ? null : ContentPipeline.Current(entry, sourcesRoot, treeRoot);

    /// <inheritdoc/>
    public (CompiledPicture? Picture, string? Error) Compile(PictureSource entry, string treeRoot, bool force)
    {
        if (sourcesRoot is null) return (null, "no sources");
        var (picture, _, error) = ContentPipeline.CompileEntry(entry, sourcesRoot, treeRoot, checks, force);
        return (picture, error);
    }

    /// <inheritdoc/>
    public CompiledPicture Expected(PictureSource entry) => PictureLayout.Expected(entry);
}
