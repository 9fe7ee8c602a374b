/*
 * Tests the import pipeline without a menu or a window. The constructor points PersistentData at
 * an empty temporary directory and loads the global lists from it; each test then takes an id from
 * ImportedPictures.NextId and hands it with a file to PictureImport.Run, which returns a Record or
 * an Error. Run only compiles the picture: PictureImporter.Register puts it in the lists, so tests
 * of listing and deletion call both, in that order. Calling InitGlobalData again plays the part of
 * a restart. The path and lists are static, hence the shared collection.
 */
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Menu.Import;

namespace Tintabloom.Tests.Menu.Import;

/// <summary>The import pipeline on its own: a data directory, a file of the player's, the compiled picture or a refusal.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class PictureImportTests : IDisposable
{
    /// <summary>
    /// Kept apart from the source files, so a snapshot of this directory shows only what the import
    /// itself wrote.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-import-").FullName;
    private readonly string files = Directory.CreateTempSubdirectory("tb-import-files-").FullName;

    public PictureImportTests()
    {
        // The path has to be set before InitGlobalData, which reads the saved lists from it.
        PersistentData.Path = dataDir;
        Engine.Log.ToConsole = false;
        GlobalData.InitGlobalData();
    }

    /// <summary>
    /// File kind, expected version and name of the map file: photos become version 2 with an image
    /// map, drawings version 1 with a JSON map.
    /// </summary>
    public static TheoryData<string, int, string> Kinds => new()
    {
        { "png", 2, "map.png" },
        { "jpeg", 2, "map.png" },
        { "svg", 1, "map.json.gz" },
    };

    private string Fixture(string kind) => kind switch
    {
        "png" => ImportFixtures.Png(files),
        "jpeg" => ImportFixtures.Jpeg(files),
        _ => ImportFixtures.Svg(files),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_picture_file_compiles_into_its_own_folder_as_an_ordinary_picture(string kind, int version, string map)
    {
        int id = ImportedPictures.NextId();
        var stages = new List<string>();
        // The third argument is called with the name of each stage as the import reaches it.
        var result = PictureImport.Run(Fixture(kind), id, stages.Add);

        Assert.Null(result.Error);
        var record = result.Record!;
        Assert.Equal(id, record.itemID);
        Assert.True(ImportedPictures.IsImported(id));
        Assert.Equal(version, record.version);
        var folder = ImportedPictures.FolderOf(id);
        // Version 2 adds origin.png, so a photo leaves five files and an SVG four. Both sides are
        // sorted because GetFiles promises no order.
        Assert.Equal(new[] { "image.png", map, "piece.json.gz", "thumb.png" }.Concat(version == 2 ? ["origin.png"] : []).Order(),
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        // The piece file is the catalogue's format: it loads with the game's own reader and has numbered regions.
        var piece = PieceFile.Load(Path.Combine(folder, "piece.json.gz"), version);
        Assert.True(piece.colors.Sum(c => c.regions.Count) >= 3, "too few regions");
        // Only version 2 pictures go through merging and outlining.
        string[] steps = version == 2
            ? ["checking", "reading", "tracing", "merging", "outlining", "writing", "validating"]
            : ["checking", "reading", "tracing", "writing", "validating"];
        // A stage may be reported more than once; Distinct keeps the first of each, in order.
        Assert.Equal(steps, stages.Distinct());
        // The progress shown never goes back.
        int round = 0;
        // Each report of merging counts as the next round, and other stages pass 1. ToList matters
        // here: the lambda changes round, so reading the query twice would give different
        // fractions.
        var fractions = stages.Select(st => PictureImport.FractionOf(st, st == "merging" ? ++round : 1)).ToList();
        Assert.Equal(fractions.Order(), fractions);
        // One folder means that no working folder was left beside the finished picture.
        Assert.Single(Directory.GetDirectories(ImportedPictures.Root));
    }

    [Fact]
    public void The_title_comes_from_the_file_name()
    {
        // Underscore and hyphen both become spaces, and the extension is dropped.
        var result = PictureImport.Run(ImportFixtures.Jpeg(files, "holiday_photo-2024.jpg"), ImportedPictures.NextId());
        Assert.Equal("holiday photo 2024", result.Record!.title);
        // A name made only of separators leaves nothing, so the default title is used.
        Assert.Equal("My picture", PictureImport.TitleOf("/x/___.png"));
    }

    [Fact]
    public void The_kind_is_read_from_the_bytes_not_the_name()
    {
        var disguised = ImportFixtures.Write(files, "actually-a-png.svg", File.ReadAllBytes(ImportFixtures.Png(files)));
        var result = PictureImport.Run(disguised, ImportedPictures.NextId());
        // Version 2 shows that the file was handled as a PNG despite its svg name.
        Assert.Equal(2, result.Record!.version);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "text", PictureImport.ERROR_NOT_IMAGE },
        { "gif", PictureImport.ERROR_NOT_IMAGE },
        { "empty", PictureImport.ERROR_NOT_IMAGE },
        { "wide header", PictureImport.ERROR_SIDE_TOO_LARGE },
        { "tall header", PictureImport.ERROR_SIDE_TOO_LARGE },
        { "huge file", PictureImport.ERROR_FILE_TOO_LARGE },
        { "missing", PictureImport.ERROR_MISSING },
        { "directory", PictureImport.ERROR_MISSING },
        { "truncated png", PictureImport.ERROR_COMPILE },
        { "svg drawing nothing", PictureImport.ERROR_COMPILE },
        { "svg with outside image", PictureImport.ERROR_COMPILE },
        { "svg with entity", PictureImport.ERROR_COMPILE },
    };

    private string Bad(string kind)
    {
        switch (kind)
        {
            case "text": return ImportFixtures.Write(files, "notes.png", "just some words"u8.ToArray());
            case "gif": return ImportFixtures.Write(files, "anim.gif", "GIF89a\x01\x00\x01\x00"u8.ToArray());
            case "empty": return ImportFixtures.Write(files, "empty.jpg", []);
            // There is no pixel data to decode, so getting the size message rather than the
            // compile one shows that the header's size is checked first.
            case "wide header": return ImportFixtures.Write(files, "wide.png", ImportFixtures.PngHeaderOnly(20_001, 100));
            case "tall header": return ImportFixtures.Write(files, "tall.png", ImportFixtures.PngHeaderOnly(100, 40_000));
            case "huge file":
                {
                    var path = Path.Combine(files, "huge.png");
                    using (var s = File.Create(path))
                    {
                        s.Write(File.ReadAllBytes(ImportFixtures.Png(files)));
                        // Extends a valid PNG to one byte over the limit, so its length is the
                        // only reason to refuse it.
                        s.SetLength(PictureImport.MAX_BYTES + 1);
                    }
                    return path;
                }
            case "missing": return Path.Combine(files, "nowhere.png");
            // A folder with an image's name exists on disk but is reported like a missing file.
            case "directory": return Directory.CreateDirectory(Path.Combine(files, "folder.png")).FullName;
            case "truncated png":
                {
                    var whole = File.ReadAllBytes(ImportFixtures.Png(files));
                    // The first half keeps the signature, so the file passes as a PNG and fails
                    // only when it is compiled.
                    return ImportFixtures.Write(files, "cut.png", whole[..(whole.Length / 2)]);
                }
            // It has a size but no shapes, so there is nothing to make regions from.
            case "svg drawing nothing": return ImportFixtures.Write(files, "blank.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"></svg>"""u8.ToArray());
            case "svg with outside image":
                // The drawing is otherwise the valid one, so the reference to a file outside it is
                // what causes the refusal.
                return ImportFixtures.Write(files, "linked.svg", System.Text.Encoding.UTF8.GetBytes(ImportFixtures.SVG.Replace("</svg>",
                    """<image href="file:///etc/hostname" x="0" y="0" width="50" height="50"/></svg>""")));
            default:
                // The fixture is cut at its opening svg tag because an XML declaration may stand
                // only at the start of a document, and this text brings its own.
                return ImportFixtures.Write(files, "entity.svg", System.Text.Encoding.UTF8.GetBytes(
                    """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY x SYSTEM "file:///etc/hostname">]>""" + ImportFixtures.SVG[ImportFixtures.SVG.IndexOf("<svg", StringComparison.Ordinal)..]));
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_file_gets_its_message_and_leaves_nothing_behind(string kind, string message)
    {
        var path = Bad(kind);
        // Taken before NextId is called, so neither that call nor the import may leave a file.
        var before = Directory.GetFileSystemEntries(dataDir, "*", SearchOption.AllDirectories).Order().ToList();

        var result = PictureImport.Run(path, ImportedPictures.NextId());

        Assert.Null(result.Record);
        Assert.Equal(message, result.Error);
        Assert.Empty(ImportedPictures.list.dataList);
        // The root folder itself may be created by an attempt, so it is left out; anything inside
        // it would still show as a difference.
        var after = Directory.GetFileSystemEntries(dataDir, "*", SearchOption.AllDirectories).Where(p => p != ImportedPictures.Root).Order().ToList();
        Assert.Equal(before.Where(p => p != ImportedPictures.Root), after);
    }

    [Fact]
    public void Ids_never_repeat_and_stay_clear_of_the_catalogue()
    {
        int first = ImportedPictures.NextId();
        Assert.True(first >= ImportedPictures.ID_BASE && first > Content.Catalogue.CatalogueBuilder.MAX_PICTURE_ID);
        // Far beyond any daily record's id (a date yyyymmdd) too.
        Assert.True(first > 99_991_231);
        var a = PictureImport.Run(ImportFixtures.Png(files), first).Record!;
        // Registering makes the id taken, so the next call has to give another.
        PictureImporter.Register(a);
        int second = ImportedPictures.NextId();
        Assert.NotEqual(first, second);
        // A local file left by an earlier picture of that id keeps the id from being given out.
        File.WriteAllText(PersistentData.PathOf(GameData.GetFinishedPieceUrl(second)), "[]");
        // No picture is registered under the second id; the leftover file alone has to make NextId
        // pass over it, or a new picture would open with old progress.
        Assert.NotEqual(second, ImportedPictures.NextId());
    }

    [Fact]
    public void Deleting_an_imported_picture_removes_its_folder_its_local_files_and_its_entries()
    {
        var record = PictureImport.Run(ImportFixtures.Svg(files), ImportedPictures.NextId()).Record!;
        PictureImporter.Register(record);
        // Supply puts copies into the data directory, so that the deletion has local files to
        // remove as well as the folder.
        foreach (var name in new[] { record.GetPieceUrl(), record.GetMapUrl(), record.GetImageUrl(), record.GetThumbUrl() })
            Assert.True(ImportedPictures.Supply(record, name));
        // Progress is normally written by play, so the test writes a finished pieces file by hand.
        File.WriteAllText(PersistentData.PathOf(record.GetFinishedPieceUrl()), "{\"dataList\":[]}");
        Assert.Contains(GlobalData.myArtDataList.dataList, g => g.itemID == record.itemID);

        // Register put the picture in My Arts, and in this empty data directory it is the only
        // entry, so index 0 is the right one.
        Tintabloom.Menu.WorkDeletion.DeleteWork(GlobalData.myArtDataList.dataList[0]);

        Assert.False(Directory.Exists(ImportedPictures.FolderOf(record.itemID)));
        Assert.All(ImportedPictures.LocalNames(record.itemID), n => Assert.False(File.Exists(PersistentData.PathOf(n)), n));
        Assert.Empty(ImportedPictures.list.dataList);
        Assert.DoesNotContain(GlobalData.myArtDataList.dataList, g => g.itemID == record.itemID);
        // And after a restart the lists read back the same.
        GlobalData.InitGlobalData();
        Assert.Empty(ImportedPictures.list.dataList);
        Assert.Empty(GlobalData.myArtDataList.dataList);
    }

    [Fact]
    public void A_start_removes_what_an_unfinished_import_left_and_keeps_the_pictures()
    {
        var record = PictureImport.Run(ImportFixtures.Png(files), ImportedPictures.NextId()).Record!;
        PictureImporter.Register(record);
        // Imitates an import that was cut short: a staging folder named after the next id, next to
        // the finished picture's folder.
        var left = Directory.CreateDirectory(ImportedPictures.FolderOf(record.itemID + 1) + ".staging").FullName;
        File.WriteAllBytes(Path.Combine(left, "source.png"), new byte[1000]);

        // The cleanup happens while the global data loads, so this call stands for the next start.
        GlobalData.InitGlobalData();

        Assert.False(Directory.Exists(left));
        Assert.True(Directory.Exists(ImportedPictures.FolderOf(record.itemID)));
        Assert.Equal(record.itemID, ImportedPictures.list.dataList.Single().itemID);
    }

    [Fact]
    public void Supply_takes_only_the_pictures_own_files_and_only_for_imported_ids()
    {
        var record = PictureImport.Run(ImportFixtures.Png(files), ImportedPictures.NextId()).Record!;
        // Progress belongs to the player and is not part of the picture's folder, so Supply
        // declines it even for an imported id.
        Assert.False(ImportedPictures.Supply(record, record.GetFinishedPieceUrl()));
        // The name is one that Supply accepts for an imported picture; only the id of 12 makes it
        // refuse.
        Assert.False(ImportedPictures.Supply(new GameData { itemID = 12, version = 2 }, GameData.GetPieceUrl(12)));
        Assert.True(ImportedPictures.Supply(record, record.GetOriginImage()));
        // The local copy has to match the folder's file byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ImportedPictures.FolderOf(record.itemID), "origin.png")), File.ReadAllBytes(PersistentData.PathOf(record.GetOriginImage())));
        // An id outside the imported range must throw rather than yield a path, since callers
        // delete the folder they are given.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImportedPictures.FolderOf(-1));
    }

    public void Dispose()
    {
        // Each directory has its own try, so a failure on the first does not leave the second
        // behind.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        try { Directory.Delete(files, true); } catch (IOException) { }
    }
}
