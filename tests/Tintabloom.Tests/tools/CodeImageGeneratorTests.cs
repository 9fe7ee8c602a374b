/*
 * Checks the generator that turns a JSON paint list and its point files into one code image. Write
 * fills a temporary input folder with JSON built by Region and Colour; the tests then call
 * CodeImageGenerator.Generate, where null means success and a string is the error. xUnit makes a
 * new instance for each test case, so each gets its own pair of folders, which Dispose deletes.
 * One test swaps the static CreateTexture hook and has to put it back, because the hook outlives
 * the test.
 */
using Tintabloom.Engine.Graphics;
using Tintabloom.Tools;

namespace Tintabloom.Tests.Tools;

public sealed class CodeImageGeneratorTests : IDisposable
{
    private readonly string input = Directory.CreateTempSubdirectory("tb-gen-in-").FullName;
    private readonly string output = Directory.CreateTempSubdirectory("tb-gen-out-").FullName;

    public void Dispose()
    {
        foreach (var d in new[] { input, output })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private string MapFile => Path.Combine(output, CodeImageGenerator.OUTPUT_FILE);

    private void Write(string paintData, params (string name, string points)[] files)
    {
        File.WriteAllText(Path.Combine(input, CodeImageGenerator.INPUT_FILE), paintData);
        foreach (var (name, points) in files) File.WriteAllText(Path.Combine(input, name), points);
    }

    /// <summary>
    /// The three codes go into the JSON unchecked, so a test can pass values outside a byte, such
    /// as 256 or -3.
    /// </summary>
    private static string Region(string file, int r, int g, int b) =>
        $"{{\"PaintPointFile\":\"{file}\",\"X\":0,\"Y\":0,\"Width\":1,\"Height\":1,\"r\":{r},\"g\":{g},\"b\":{b}}}";

    /// <summary>
    /// Regions keep the order of the arguments, on which the rule that the later one wins depends.
    /// </summary>
    private static string Colour(params string[] regions) =>
        $"{{\"ColorCode\":\"#FF0000\",\"ColorIndex\":1,\"minR\":4,\"maxR\":5,\"minG\":3,\"maxG\":5,\"PaintRegions\":[{string.Join(",", regions)}]}}";

    [Fact]
    public void Points_get_their_region_code_with_top_left_rows_and_the_later_region_wins()
    {
        // Both files hold the point (7, 100), so the two regions compete for one pixel with codes
        // that differ in blue.
        Write($"[{Colour(Region("a.json", 4, 4, 0), Region("b.json", 4, 4, 1))}]",
            ("a.json", "[{\"X\":5,\"Y\":0},{\"X\":7,\"Y\":100}]"), ("b.json", "[{\"X\":7,\"Y\":100}]"));

        Assert.Null(CodeImageGenerator.Generate(input, output));

        var map = Texture2D.Decode(File.ReadAllBytes(MapFile));
        Assert.Equal((2048, 2048), (map.Width, map.Height));
        Assert.Equal(new Color32(4, 4, 0, 255), map.GetPixel(5, 2047));
        // Points count rows from the top and GetPixel from the bottom, so Y 100 is row 1947.
        Assert.Equal(new Color32(4, 4, 1, 255), map.GetPixel(7, 2047 - 100));
        // Three points are listed but two coincide, which leaves two filled pixels.
        Assert.Equal(2, map.Pixels.Count(p => p != 0));
        Assert.Equal(new Color32(0, 0, 0, 0), map.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("[{\"X\":2048,\"Y\":0}]", 4, "outside")]
    [InlineData("[{\"X\":0,\"Y\":-1}]", 4, "outside")]
    [InlineData("[{\"X\":1,\"Y\":1}]", 256, "outside 0..255")]
    [InlineData("[{\"X\":1,\"Y\":1}]", -3, "outside 0..255")]
    [InlineData("not json", 4, "not a JSON list")]
    public void A_bad_point_code_or_file_is_an_error_and_leaves_the_old_image(string points, int red, string message)
    {
        // These bytes stand for an earlier image; finding them unchanged after the run shows that
        // a failure does not overwrite it.
        File.WriteAllBytes(MapFile, [1, 2, 3]);
        Write($"[{Colour(Region("a.json", red, 4, 0))}]", ("a.json", points));

        var error = CodeImageGenerator.Generate(input, output);

        Assert.NotNull(error);
        Assert.Contains(message, error);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(MapFile));
        // A single file also rules out a half-written temporary one left beside the image.
        Assert.Single(Directory.GetFiles(output));
    }

    /// <summary>
    /// The first row succeeds; the others fail on a point off the canvas, a code above 255 and
    /// cut-off JSON.
    /// </summary>
    [Theory]
    [InlineData("[{\"X\":1,\"Y\":1}]", 4)]
    [InlineData("[{\"X\":1,\"Y\":5000}]", 4)]
    [InlineData("[{\"X\":1,\"Y\":1}]", 300)]
    [InlineData("[{\"X\":1,", 4)]
    public void The_canvas_texture_is_released_whether_the_run_succeeds_or_fails(string points, int red)
    {
        var made = new List<Texture2D>();
        var original = CodeImageGenerator.CreateTexture;
        CodeImageGenerator.CreateTexture = (w, h) =>
        {
            var t = original(w, h);
            lock (made) made.Add(t);
            return t;
        };
        try
        {
            Write($"[{Colour(Region("a.json", red, 4, 0))}]", ("a.json", points));
            CodeImageGenerator.Generate(input, output);
        }
        finally { CodeImageGenerator.CreateTexture = original; }
        // This holds for the failing rows too, so a generator that checked its points before
        // creating the canvas would fail here.
        Assert.Single(made);
        Assert.True(made[0].IsDestroyed);
    }

    [Fact]
    public void A_missing_input_or_point_file_is_an_error_and_writes_nothing()
    {
        // The folder is still empty here, so the paint list is missing; the second call has the
        // list but not the point file it names.
        Assert.NotNull(CodeImageGenerator.Generate(input, output));
        Write($"[{Colour(Region("missing.json", 4, 4, 0))}]");
        Assert.NotNull(CodeImageGenerator.Generate(input, output));
        Assert.Empty(Directory.GetFiles(output));
    }
}
