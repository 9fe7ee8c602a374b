/*
 * Checks how line art and colours are combined into video frames, finished images, thumbnails and
 * encoded save files. Version 1 records take their colours from the painted canvas; version 2
 * records take them from an origin picture, given as a texture or read from a file, and in
 * thumbnails only where the mask is filled. The tests sample pixels whose blend can be worked out
 * by hand, and exchange files with WorkComposer through dirs.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

using static TextureFixture;

[Collection(PersistentDataCollection.NAME)]
public sealed class WorkComposerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own
    /// ExportDirs and Dispose releases it afterwards.
    /// </summary>
    private readonly ExportDirs dirs = new();

    public void Dispose() => dirs.Dispose();

    // Line art: a black vertical line in column 0 with an anti-aliased column 1; transparent elsewhere.
    private static Texture2D LineArt(int n) => Build(n, n, (x, y) => x == 0 ? P(0, 0, 0) : x == 1 ? P(0, 0, 0, 128) : 0u);

    [Fact]
    public void Gif_texture_puts_the_stroke_over_the_colours_on_white()
    {
        // Rows 0 to 3 are red and the rest empty, so samples at y = 2 show paint and those at y =
        // 6 show the white ground.
        var colors = Build(8, 8, (x, y) => y < 4 ? P(255, 0, 0) : 0u);
        var frame = WorkComposer.CreateGifTexture(LineArt(8), colors, 8);
        Assert.Equal(C(P(0, 0, 0)), At(frame, 0, 6));
        // Black at alpha 128 leaves 255 * (1 - 128 / 255) = 127 of whatever lies below: 127 red
        // here, 127 grey over white in the next check.
        Assert.Equal(C(P(127, 0, 0)), At(frame, 1, 2));
        Assert.Equal(C(P(127, 127, 127)), At(frame, 1, 6));
        Assert.Equal(C(P(255, 0, 0)), At(frame, 5, 2));
        Assert.Equal(C(P(255, 255, 255)), At(frame, 5, 6));
        // Alpha is the top byte of a packed pixel, so the shift leaves only alpha.
        Assert.All(frame.Pixels, p => Assert.Equal(255u, p >> 24));
    }

    [Fact]
    public void Finished_image_is_half_size_and_opaque()
    {
        // Halving maps column x to x / 2: the green half starts at 512, so 600 is painted and 100
        // is white. The line is two columns wide so that it averages to one fully black column.
        var fill = Build(2048, 2048, (x, y) => x >= 1024 ? P(0, 128, 0) : 0u);
        var image = WorkComposer.CreateFinishedImage(Build(2048, 2048, (x, y) => x < 2 ? P(0, 0, 0) : 0u), fill);
        Assert.Equal(WorkComposer.DEFAULT_HALF_IMAGE_SIZE, image.Width);
        Assert.Equal(C(P(0, 0, 0)), At(image, 0, 1023));
        Assert.Equal(C(P(255, 255, 255)), At(image, 100, 500));
        Assert.Equal(C(P(0, 128, 0)), At(image, 600, 500));
        Assert.All(image.Pixels, p => Assert.Equal(255u, p >> 24));
    }

    [Fact]
    public void Version_two_finished_image_shows_the_origin_file_under_the_line_art()
    {
        var record = new GameData { itemID = 31, version = 2 };
        // Origin and line art are only 16 pixels wide and get scaled up, so the sample at (500,
        // 900) lies well away from the line in the first two columns.
        File.WriteAllBytes(dirs.DataFile(record.GetOriginImage()), Filled(16, 16, P(10, 200, 30)).EncodeToPNG());
        var image = WorkComposer.CreateFinishedImage(record, LineArt(16), fillTexture: null);
        Assert.NotNull(image);
        Assert.Equal(C(P(0, 0, 0)), At(image, 0, 0));
        Assert.Equal(C(P(10, 200, 30)), At(image, 500, 900));
    }

    [Fact]
    public void Finished_image_without_its_colours_is_null()
    {
        // Each version lacks its own source here: no origin file was written for version 2, and
        // version 1 has no fill texture.
        Assert.Null(WorkComposer.CreateFinishedImage(new GameData { itemID = 1, version = 2 }, LineArt(8), null));
        Assert.Null(WorkComposer.CreateFinishedImage(new GameData { itemID = 1, version = 1 }, LineArt(8), null));
    }

    [Fact]
    public void Version_two_thumbnail_shows_origin_colours_only_in_filled_regions()
    {
        var record = new GameData { itemID = 7, version = 2 };
        var origin = Filled(900, 900, P(200, 50, 10));
        // Only the mask's filled area matters, not its black colour. Scaling 900 down to the
        // thumbnail size halves the coordinates, so the filled part ends at row 225, between the
        // samples at y = 100 and y = 300.
        var mask = Build(900, 900, (x, y) => y < 450 ? P(0, 0, 0) : 0u);
        Assert.True(WorkComposer.DrawWork(record, mask, LineArt(900), origin));

        var thumb = Texture2D.Decode(File.ReadAllBytes(dirs.DataFile("thumb_7")));
        Assert.Equal(WorkComposer.THUMB_SIZE, thumb.Width);
        Assert.Equal(WorkComposer.THUMB_SIZE, thumb.Height);
        Assert.Equal(C(P(200, 50, 10)), At(thumb, 300, 100));
        // Unlike a finished image, a thumbnail keeps empty areas transparent. At (0, 300) there is
        // therefore only line art, with alpha (255 + 128) / 2 = 191.5, rounded to 192.
        Assert.Equal(C(0), At(thumb, 300, 300));
        // Columns 0 and 1 of the line art (opaque, half) average into thumbnail column 0.
        Assert.Equal(C(P(0, 0, 0, 192)), At(thumb, 0, 300));
    }

    [Fact]
    public void Version_one_thumbnail_is_the_canvas_under_the_line_art()
    {
        var record = new GameData { itemID = 8, version = 1 };
        // The canvas already has the thumbnail's size and the line art is empty, so neither
        // scaling nor blending may change a pixel.
        var canvas = Build(450, 450, (x, y) => x > 200 ? P(0, 0, 250) : 0u);
        Assert.True(WorkComposer.DrawWork(record, canvas, Filled(450, 450, 0)));
        var thumb = Texture2D.Decode(File.ReadAllBytes(dirs.DataFile("thumb_8")));
        Assert.Equal(canvas.Pixels, thumb.Pixels);
    }

    [Fact]
    public void Version_two_thumbnail_reads_the_origin_file_when_none_is_loaded()
    {
        var record = new GameData { itemID = 9, version = 2 };
        File.WriteAllBytes(dirs.DataFile(record.GetOriginImage()), Filled(450, 450, P(1, 2, 3)).EncodeToPNG());
        // No origin texture is passed, which makes DrawWork load the file written above. The mask
        // is filled everywhere, so every thumbnail pixel must show the origin colour.
        Assert.True(WorkComposer.DrawWork(record, Filled(450, 450, P(0, 0, 0)), Filled(450, 450, 0)));
        var thumb = Texture2D.Decode(File.ReadAllBytes(dirs.DataFile("thumb_9")));
        Assert.All(thumb.Pixels, p => Assert.Equal(P(1, 2, 3), p));
    }

    /// <summary>
    /// The faults strike at different stages: no origin to read, an origin that cannot be decoded,
    /// and sound inputs whose result cannot be put in place because a directory holds the name.
    /// </summary>
    [Theory]
    [InlineData("missing origin")]
    [InlineData("corrupt origin")]
    [InlineData("thumbnail path is a directory")]
    public void Failed_thumbnail_keeps_the_old_file_and_reports_false(string fault)
    {
        var record = new GameData { itemID = 12, version = 2 };
        var thumbPath = dirs.DataFile(record.GetThumbUrl());
        var old = new byte[] { 1, 2, 3 };
        switch (fault)
        {
            case "missing origin":
                File.WriteAllBytes(thumbPath, old);
                break;
            case "corrupt origin":
                File.WriteAllBytes(thumbPath, old);
                // The bytes begin like a PNG signature but stop after six, so the file exists and
                // yet fails to decode.
                File.WriteAllBytes(dirs.DataFile(record.GetOriginImage()), [0x89, 0x50, 0x4E, 0x47, 0, 0]);
                break;
            default:
                Directory.CreateDirectory(thumbPath);
                File.WriteAllBytes(dirs.DataFile(record.GetOriginImage()), Filled(8, 8, P(1, 2, 3)).EncodeToPNG());
                break;
        }

        Assert.False(WorkComposer.DrawWork(record, Filled(8, 8, P(0, 0, 0)), Filled(8, 8, 0)));

        if (File.Exists(thumbPath)) Assert.Equal(old, File.ReadAllBytes(thumbPath));
        else Assert.True(Directory.Exists(thumbPath));
        // A failed attempt must not leave a temporary file beside the thumbnail either.
        Assert.Empty(Directory.GetFiles(dirs.Data, "*.tmp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Save_image_encodes_as_asked(bool jpeg)
    {
        var image = Filled(16, 16, P(250, 250, 250));
        var bytes = WorkComposer.EncodeSaveImage(image, jpeg);
        // JPEG data starts with 0xFF and PNG data with 0x89, so the first byte tells the formats
        // apart.
        Assert.Equal(jpeg ? (byte)0xFF : (byte)0x89, bytes[0]);
        var back = Texture2D.Decode(bytes);
        Assert.Equal(16, back.Width);
        // JPEG is lossy, so 250 may come back up to 5 off.
        Assert.InRange(back.GetPixel(3, 3).r, 245, 255);
    }
}
