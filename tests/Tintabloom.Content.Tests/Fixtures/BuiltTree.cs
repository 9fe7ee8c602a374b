using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Fixtures;

/// <summary>One catalogue built from fake pictures, shared by the tests of a class.</summary>
public sealed class BuiltTree : IDisposable
{
    public static readonly DateOnly Today = new(2024, 3, 15);

    /// <summary>Short songs keep the build quick; the format is whatever this machine can encode.</summary>
    public static readonly CatalogueOptions Options = new() { SongSeconds = 3 };

    private readonly TempDir dir = new();

    public BuiltTree()
    {
        Root = dir.Sub("content");
        Pictures = FakePictures.WriteSet(Root);
        Result = CatalogueBuilder.Build(Pictures, Root, Today, Options);
    }

    public string Root { get; }
    public List<CompiledPicture> Pictures { get; }
    public CatalogueBuildResult Result { get; }

    public string FileOf(string url) => ContentPaths.ToFile(Root, url) ?? throw new InvalidOperationException($"not a tree address: {url}");

    public T Read<T>(string url) where T : class => CatalogueJson.Parse<T>(File.ReadAllBytes(FileOf(url)));

    public void Dispose() => dir.Dispose();
}
