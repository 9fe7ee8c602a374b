using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Embedded;

/// <summary>Where the embedded library's pictures come from: the list of sources and a compiler for one of them.</summary>
public interface IPictureSupply
{
    /// <summary>A stamp of the sources and the compiler; the tree is current when its manifest carries the same one.</summary>
    string? SourceStamp { get; }

    /// <summary>Every picture of the library. Throws when the sources cannot be read.</summary>
    IReadOnlyList<PictureSource> Entries();

    /// <summary>The record of a picture whose files in the tree are current, or null when it must be compiled.</summary>
    CompiledPicture? Current(PictureSource entry, string treeRoot);

    /// <summary>Compiles one picture into the tree (again, when <paramref name="force"/>); its record, or the reason it failed.</summary>
    (CompiledPicture? Picture, string? Error) Compile(PictureSource entry, string treeRoot, bool force);

    /// <summary>The record the catalogue lists for a picture not compiled yet.</summary>
    CompiledPicture Expected(PictureSource entry);
}
