using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Commands;

/// <summary>What the content commands need from the program that runs them.</summary>
public sealed record ContentCommandServices
{
    /// <summary>Compiles every source into the given tree root and returns the pictures (for build-content and serve).</summary>
    public Func<string, IProgress<ContentBuildProgress>, IReadOnlyList<CompiledPicture>>? CompileAll { get; init; }

    /// <summary>Compiles one source file into the given output root (for compile).</summary>
    public Func<string, string, CompiledPicture>? CompileOne { get; init; }

    /// <summary>The game's data directory: serve without --content builds and serves its embedded content.</summary>
    public string? DataDir { get; init; }

    /// <summary>A stamp of the sources, so serve does not recompile unchanged content.</summary>
    public string? SourceStamp { get; init; }

    /// <summary>Settings of the catalogue that build-content and serve write.</summary>
    public CatalogueOptions Catalogue { get; init; } = new();

    /// <summary>Where messages go.</summary>
    public TextWriter Out { get; init; } = Console.Out;

    /// <summary>Where errors and usage go.</summary>
    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>Today's local date.</summary>
    public Func<DateOnly> Today { get; init; } = () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>Ends serve; when none is given, Ctrl+C does.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Called with the base URL once serve listens.</summary>
    public Action<string>? OnServing { get; init; }
}
