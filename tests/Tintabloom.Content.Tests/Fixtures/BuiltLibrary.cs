using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Review;

namespace Tintabloom.Content.Tests.Fixtures;

/// <summary>
/// The whole picture library compiled once per test run, with its catalogue and an audit of every picture.
/// The tree is kept under the temp folder per compiler build, so a second run of the same build reuses it;
/// a new build of the compiler always compiles everything afresh.
/// </summary>
public sealed class BuiltLibrary
{
    public BuiltLibrary()
    {
        string sources = PictureManifest.FindSourcesRoot() ?? throw new DirectoryNotFoundException("content/sources was not found");
        string build = typeof(PictureCompiler).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
        string parent = Path.Combine(Path.GetTempPath(), "tintabloom-library-trees");
        Root = Path.Combine(parent, build);
        Directory.CreateDirectory(parent);
        // Test runs of other builds may be compiling beside this one: only trees left untouched for two hours go.
        foreach (var old in Directory.GetFileSystemEntries(parent).Where(d => !d.StartsWith(Root, StringComparison.Ordinal) && Directory.GetLastWriteTimeUtc(d) < DateTime.UtcNow.AddHours(-2)))
            try
            {
                if (Directory.Exists(old)) Directory.Delete(old, true); else File.Delete(old);
            }
            catch (IOException) { } catch (UnauthorizedAccessException) { }
        // A concurrent run of the same build waits for this one instead of compiling into the same tree.
        using var gate = Lock(Root + ".lock");
        Directory.CreateDirectory(Root);
        Directory.SetLastWriteTimeUtc(Root, DateTime.UtcNow);
        Manifest = PictureManifest.Read(sources);
        Errors = new List<string>();
        var progress = new Collect(Errors);
        Pictures = ContentPipeline.CompileAll(sources, Root, progress, null);
        CatalogueBuilder.Build(Pictures, Root, new DateOnly(2024, 3, 15), new CatalogueOptions { SongSeconds = 1 });
        var svgOf = CompilerCommands.SvgSources(sources);
        Audits = LibraryAudit.AuditAll(Root, Pictures, sourceOf: p => svgOf.GetValueOrDefault(p.Key));
        var list = CatalogueJson.Parse<CategoryList>(File.ReadAllBytes(ContentPaths.ToFile(Root, ContentPaths.CATEGORY_LIST)!));
        Categories = list.dataList.Where(c => !c.bonus && !string.IsNullOrEmpty(c.requestUrl))
            .Select(c => (c, CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(Root, c.requestUrl!)!)).dataList))
            .ToList();
    }

    private static FileStream Lock(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (attempt < 1200) { Thread.Sleep(500); }
        }
    }

    public string Root { get; }
    public List<PictureSource> Manifest { get; }
    public IReadOnlyList<CompiledPicture> Pictures { get; }
    public List<string> Errors { get; }
    public List<PictureAudit> Audits { get; }
    public List<(Category category, List<GameData> records)> Categories { get; }

    private sealed class Collect(List<string> errors) : IProgress<PipelineEvent>
    {
        public void Report(PipelineEvent e)
        {
            if (e.Error != null) lock (errors) errors.Add($"{e.Key}: {e.Error}");
        }
    }
}
