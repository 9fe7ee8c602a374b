/*
 * Checks that StructuralValidator accepts freshly compiled pictures and rejects damaged ones.
 * CompiledFixtures compiles one SVG and one PNG, and xUnit shares that one instance among the
 * tests of the class. A breakage test copies a compiled folder, changes one thing in the copy and
 * validates it against the unchanged CompiledPicture. The shared folders must never be edited,
 * because the other tests read them too.
 */
using SkiaSharp;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Formats;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>Two pictures compiled once (one per version) and copied per case before being broken.</summary>
public sealed class CompiledFixtures : IDisposable
{
    public FixtureFiles Files { get; } = new();
    public string V1Dir { get; }
    public string V2Dir { get; }
    public CompiledPicture V1 { get; }
    public CompiledPicture V2 { get; }

    public CompiledFixtures()
    {
        V1Dir = Files.Dir("v1");
        V1 = PictureCompiler.CompileImageFile(Files.Svg("shapes",
            "<rect x='10' y='10' width='50' height='50' fill='#e04040' stroke='#000' stroke-width='2'/>" +
            "<rect x='80' y='10' width='50' height='50' fill='#40a040' stroke='#000' stroke-width='2'/>" +
            "<circle cx='100' cy='140' r='40' fill='#4060e0' stroke='#000' stroke-width='2'/>"), V1Dir);
        V2Dir = Files.Dir("v2");
        // Two red squares and a blue circle that do not touch, on a white ground, give at least
        // four regions. Two of them share a colour, which the duplicate-code case makes use of.
        // Antialiasing is off, so no blended edge colours appear.
        V2 = PictureCompiler.CompileImageFile(Files.Png("blocks", 256, c =>
        {
            using var red = new SKPaint { Color = new SKColor(220, 40, 40), IsAntialias = false };
            using var blue = new SKPaint { Color = new SKColor(40, 60, 220), IsAntialias = false };
            c.DrawRect(20, 20, 90, 90, red);
            c.DrawRect(140, 20, 90, 90, red);
            c.DrawCircle(128, 190, 50, blue);
        }), V2Dir);
    }

    public void Dispose() => Files.Dispose();
}

public sealed class ValidatorTests(CompiledFixtures fx) : IClassFixture<CompiledFixtures>
{
    private readonly StructuralValidator validator = new();

    /// <summary>
    /// The GUID gives each case a fresh folder. Only files directly in the source folder are
    /// copied, not subfolders.
    /// </summary>
    private string Copy(string from)
    {
        string to = fx.Files.Dir("case-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return to;
    }

    private static PieceFileDto ReadPiece(string dir) =>
        ContentJson.FromUtf8<PieceFileDto>(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(dir, "piece.json.gz"))));

    private static void WritePiece(string dir, PieceFileDto p) =>
        File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), ContentJson.Gzip(ContentJson.ToUtf8(p)));

    [Fact]
    public void Compiled_pictures_pass()
    {
        // Null means that the validator found nothing wrong; a broken picture yields a non-null
        // result instead.
        Assert.Null(validator.Validate(fx.V1Dir, fx.V1));
        Assert.Null(validator.Validate(fx.V2Dir, fx.V2));
        Assert.Equal(3, fx.V1.RegionCount);
        Assert.True(fx.V2.RegionCount >= 4, $"v2 regions: {fx.V2.RegionCount}");
    }

    [Fact]
    public void Piece_file_is_written_in_the_files_field_order()
    {
        string json = System.Text.Encoding.UTF8.GetString(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(fx.V1Dir, "piece.json.gz"))));
        Assert.StartsWith("{\"colors\":[{\"r\":", json);
        Assert.Contains("\"index\":", json);
        // The pattern allows no spaces and no other order, so reordering the members of the region
        // type or indenting the JSON fails here.
        Assert.Matches("\\{\"index\":\\d+,\"x\":\\d+,\"y\":\\d+,\"width\":\\d+,\"height\":\\d+,\"valid\":(true|false),\"r\":\\d+,\"g\":\\d+,\"b\":\\d+\\}", json);
        Assert.Matches("\"regions\":\\[.*\\],\"minR\":\\d+,\"maxR\":\\d+,\"minG\":\\d+,\"maxG\":\\d+", json);
    }

    /// <summary>
    /// Each pair is one test run. The cases that use map.json.gz are listed for v1 only.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "v1", "corrupt-gzip" }, { "v1", "missing-row" }, { "v1", "duplicate-row" }, { "v1", "centre-outside" }, { "v1", "centre-on-wall" },
        { "v1", "duplicate-index" }, { "v2", "duplicate-code" }, { "v2", "centre-outside" }, { "v2", "wrong-size" }, { "v2", "corrupt-gzip" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_pictures_are_rejected(string version, string breakage)
    {
        var (src, p) = version == "v1" ? (fx.V1Dir, fx.V1) : (fx.V2Dir, fx.V2);
        string dir = Copy(src);
        // Read before the switch, while the file is still whole. Changes to this object count only
        // once WritePiece stores them.
        var piece = ReadPiece(dir);
        var regions = piece.colors.SelectMany(c => c.regions).ToList();
        switch (breakage)
        {
            case "corrupt-gzip":
                var bytes = File.ReadAllBytes(Path.Combine(dir, "piece.json.gz"));
                // Half of the gzip stream keeps a valid header but ends too early, so the fault
                // shows only when the data is unpacked.
                File.WriteAllBytes(Path.Combine(dir, "piece.json.gz"), bytes[..(bytes.Length / 2)]);
                break;
            case "missing-row":
            case "duplicate-row":
                var walls = ContentJson.FromUtf8<WallsFileDto>(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(dir, "map.json.gz"))));
                // Index 1000 requires a wall list of more than 1000 rows. The other case appends
                // row 7 a second time, so the list has one entry too many and a repeated row.
                if (breakage == "missing-row") walls.walls.RemoveAt(1000);
                else walls.walls.Add(walls.walls[7]);
                File.WriteAllBytes(Path.Combine(dir, "map.json.gz"), ContentJson.Gzip(ContentJson.ToUtf8(walls)));
                break;
            case "centre-outside":
                // The first region takes the second one's box, so its centre lies in the other region.
                (regions[0].x, regions[0].y, regions[0].width, regions[0].height) = (regions[1].x, regions[1].y, regions[1].width, regions[1].height);
                WritePiece(dir, piece);
                break;
            case "centre-on-wall":
                var wallsOf = ContentJson.FromUtf8<WallsFileDto>(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(dir, "map.json.gz"))));
                // Picks a row that has at least one wall pixel. A box of 1 x 1 on that pixel has
                // the wall itself as its centre, and TextureRow converts the wall's row to the row
                // order used by the boxes.
                var wall = wallsOf.walls.First(w => w.columns.Count > 0);
                (regions[0].x, regions[0].y, regions[0].width, regions[0].height) = (wall.columns[0], Canvas.TextureRow(wall.row), 1, 1);
                WritePiece(dir, piece);
                break;
            case "duplicate-index":
                // Both regions keep their own boxes and colours, so only the shared index is
                // wrong.
                regions[1].index = regions[0].index;
                WritePiece(dir, piece);
                break;
            // The search compares r and g only, so when it finds a partner the copy below can
            // change nothing but b. If the first region has no partner, the second region is used.
            case "duplicate-code":
                // Same colour, so only the duplicate itself is wrong.
                var other = regions.FirstOrDefault(r => (r.r, r.g) == (regions[0].r, regions[0].g) && r != regions[0]) ?? regions[1];
                (other.r, other.g, other.b) = (regions[0].r, regions[0].g, regions[0].b);
                WritePiece(dir, piece);
                break;
            case "wrong-size":
                // Replaces the picture with an empty one of 100 x 100 pixels, which is a readable
                // PNG, so only its size and content can give it away.
                using (var small = new SKBitmap(100, 100))
                using (var data = small.Encode(SKEncodedImageFormat.Png, 100))
                    File.WriteAllBytes(Path.Combine(dir, "origin.png"), data.ToArray());
                break;
        }
        Assert.NotNull(validator.Validate(dir, p));
    }
}
