/*
 * Runs CatalogueBuilder.Build over made-up pictures in a temporary content folder, then checks the
 * returned result and the documents left on disk. Each test makes its own TempDir, so the tests
 * share nothing but the fixed day and the options. The pictures are written below the root first,
 * and Build gets that same root, because the file names in their records are relative to it. The
 * tests about rebuilding call Build twice over one root and compare the two outcomes.
 */
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Catalogue;

public sealed class CatalogueBuildTests
{
    /// <summary>
    /// A fixed date gives both builds of a test the same input, whatever the clock says.
    /// </summary>
    private static readonly DateOnly day = new(2024, 3, 15);
    private static readonly CatalogueOptions quick = new() { SongSeconds = 1, AudioFormat = AudioFormat.Wav };

    [Fact]
    public void Pictures_with_missing_or_escaping_files_or_bad_ids_are_skipped_with_a_reason()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var good = FakePictures.WriteSet(root, 6);
        // This file does exist, one level above the root, so picture 51 has to be refused for
        // where its path leads and not for a missing file.
        File.WriteAllText(Path.Combine(dir.Path, "outside.png"), "secret");
        // Each entry breaks one thing: a missing thumbnail, a path climbing out of the root, an
        // absolute path, id 1, an id equal to MAX_PICTURE_ID (the limit itself is already
        // refused), a version 2 picture without its origin file, and backslashes in a path.
        var bad = new[]
        {
            FakePictures.Write(root, 50, "animals") with { ThumbFile = "pictures/50/none.png" },
            FakePictures.Write(root, 51, "animals") with { ImageFile = "../outside.png" },
            FakePictures.Write(root, 52, "animals") with { ImageFile = "/etc/hostname" },
            FakePictures.Write(root, 53, "animals") with { Id = 1 },
            FakePictures.Write(root, 54, "animals") with { Id = CatalogueBuilder.MAX_PICTURE_ID },
            FakePictures.Write(root, 55, "animals", version: 2) with { OriginFile = null },
            FakePictures.Write(root, 56, "animals") with { ImageFile = "pictures\\56\\image.png" },
        };
        var result = CatalogueBuilder.Build(good.Concat(bad).ToList(), root, day, quick);

        Assert.Equal(good.Count, result.PictureCount);
        Assert.Equal(bad.Length, result.Skipped.Count);
        var published = Directory.EnumerateFiles(Path.Combine(root, "catalogue"), "*.json", SearchOption.AllDirectories)
            .Select(File.ReadAllText).ToList();
        Assert.DoesNotContain(published, t => t.Contains("outside", StringComparison.Ordinal) || t.Contains("/etc/", StringComparison.Ordinal));
        // Pictures 53 and 54 are not looked for, as their records carry other ids. The closing
        // comma keeps 50 from matching an id such as 500.
        foreach (var id in new[] { 50, 51, 52, 55, 56 })
            Assert.DoesNotContain(published, t => t.Contains($"\"itemID\":{id},", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finished_image_that_is_missing_is_left_out_rather_than_linked()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        // The with expression changes only the record and writes no file, so the finished image is
        // named but absent.
        var p = FakePictures.Write(root, 7, "flowers") with { FinishedFile = "pictures/7/finished.png" };
        CatalogueBuilder.Build(new[] { p }, root, day, quick);
        var list = CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.CategoryRecords(13))!));
        Assert.Null(list.dataList.Single().saveVIPUrl);
    }

    [Fact]
    public void Building_again_with_the_same_pictures_rewrites_nothing()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var set = FakePictures.WriteSet(root, 10);
        CatalogueBuilder.Build(set, root, day, quick);
        var before = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Without the pause, a file rewritten at once could keep the same time stamp and pass as
        // untouched.
        Thread.Sleep(20);
        CatalogueBuilder.Build(set, root, day, quick);
        var after = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The manifest may be written anew, so its time is not compared, but the check above still
        // wants it present.
        Assert.All(before.Where(kv => !kv.Key.EndsWith(ContentPaths.MANIFEST_FILE, StringComparison.Ordinal)),
            kv => Assert.Equal(kv.Value, after[kv.Key]));
    }

    [Fact]
    public void Category_ids_stay_put_when_a_new_theme_arrives()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        var set = FakePictures.WriteSet(root, 12);
        CatalogueBuilder.Build(set, root, day, quick);
        var ids = Categories(root);
        // This name sorts ahead of themes such as animals and flowers, so ids handed out by
        // alphabetical position would shift here.
        set.Add(FakePictures.Write(root, 200, "aardvarks"));
        set.Add(FakePictures.Write(root, 201, "birds"));
        CatalogueBuilder.Build(set, root, day, quick);
        var later = Categories(root);
        foreach (var (title, id) in ids) Assert.Equal(id, later[title]);
        Assert.Contains("Aardvarks", later.Keys);
        Assert.Contains("Birds", later.Keys);
    }

    [Fact]
    public void An_empty_catalogue_still_has_its_documents()
    {
        using var dir = new TempDir();
        var result = CatalogueBuilder.Build(Array.Empty<Tintabloom.Content.Compile.CompiledPicture>(), dir.Path, day, quick);
        Assert.Equal(0, result.PictureCount);
        var categories = CatalogueJson.Parse<CategoryList>(File.ReadAllBytes(ContentPaths.ToFile(dir.Path, ContentPaths.CATEGORY_LIST)!));
        // Single also proves that the bonus category is the only one left when there are no
        // pictures.
        Assert.True(categories.dataList.Single().bonus);
        Assert.Empty(CatalogueJson.Parse<GameDataList>(File.ReadAllBytes(ContentPaths.ToFile(dir.Path, ContentPaths.DAILY)!)).dataList);
    }

    /// <summary>
    /// Maps each title to its id. ToDictionary throws on a repeated title, so the titles have to be
    /// unique too.
    /// </summary>
    private static Dictionary<string, int> Categories(string root) =>
        CatalogueJson.Parse<CategoryList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.CATEGORY_LIST)!))
            .dataList.ToDictionary(c => c.title!, c => c.categoryID);
}
