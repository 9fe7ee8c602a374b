/*
 * Checks how the coloring screen copes with damaged picture data. Most tests plant something bad
 * under a cached file's name before the session opens the picture, because the load is what has to
 * find it. Where the load must fail, AssertLoadError waits for the dialog and Retry then proves
 * that the same session can still load the picture. The last test instead moves a region's box
 * after a good load.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>Cached picture files that are not what they should be: not files at all, several bad at once, bombs, boxes off the canvas.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class HostileFilesTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Runs the mkfifo program, so it must be on the machine; the exit code is checked so that a
    /// pipe that was not made fails here and not later in the test.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Steps the host until the dialog is up, compares its text, then waits for the curtain to stop
    /// blocking, without which the dialog could not be used.
    /// </summary>
    private static void AssertLoadError(ColoringSession s, string message)
    {
        Assert.True(s.StepUntil(() => s.ErrorShown() != null), "no error dialog");
        Assert.Equal(message, s.ErrorShown());
        Assert.True(s.StepUntil(() => !s.Screen.curtain.IsBlocking), "the curtain still blocks the screen");
    }

    /// <summary>
    /// Needs the error dialog to be open. The load counts as done only when play has begun and a
    /// colour is selected.
    /// </summary>
    private static void Retry(ColoringSession s)
    {
        DialogManager.OnButtonRetryClicked();
        Assert.True(s.StepUntil(() => s.Screen.gamePlaying && s.Screen.currentSelectedColor != null), "retry did not load the picture");
    }

    /// <summary>
    /// The directory gets a child so that it is not empty. After the load a regular file must stand
    /// at the path, and something must exist under the same name with .bad added.
    /// </summary>
    [Theory]
    [InlineData(1, "getgoogle_1", false)]
    [InlineData(1, "image_1", true)]
    [InlineData(1, "getmicrosoft_1", true)]
    [InlineData(2, "origin_2", false)]
    [InlineData(2, "getgoogle_2", true)]
    public void Something_that_is_not_a_file_in_place_of_a_cached_file_goes_before_the_download(int version, string name, bool fifo)
    {
        using var s = new ColoringSession(fixture);
        var path = s.PathOf(name);
        if (fifo) MakeFifo(path);
        else Directory.CreateDirectory(Path.Combine(path, "inner"));

        s.Open(fixture.Record(version));

        Assert.True(s.Screen.gamePlaying, s.Screen.lastLoadError);
        Assert.Equal(FileKind.Regular, LocalFile.KindOf(path));
        Assert.NotEqual(FileKind.Missing, LocalFile.KindOf(path + ".bad"));
    }

    /// <summary>
    /// The seven bytes are neither a whole gzip stream nor a PNG, so each content file is faulty
    /// whatever its type. If a failed load removed just the first bad file, the single Retry would
    /// stop at the next one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_faulty_cached_file_is_removed_at_once_so_one_Retry_repairs_all(int version)
    {
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(version);
        var names = GameController.ContentFilesOf(record).Select(f => f.name).ToList();
        foreach (var name in names) File.WriteAllBytes(s.PathOf(name), [0x1F, 0x8B, 8, 0, 1, 2, 3]); // cut short

        s.Open(record, waitForPlay: false);

        AssertLoadError(s, GlobalConstant.ERROR_LOAD_GAME_DATA);
        Assert.All(names, n => Assert.False(File.Exists(s.PathOf(n)), n + " is still there"));
        Retry(s);
    }

    [Fact]
    public void A_redirect_to_a_local_file_ends_in_the_error_dialog_and_Retry_loads_once_it_is_lifted()
    {
        using var redirect = new FixedHttpServer(302, [], "file:///etc/passwd");
        using var s = new ColoringSession(fixture);
        var record = fixture.Record(1);
        var good = record.pieceUrl;
        record.pieceUrl = redirect.BaseUrl + "/pictures/1/piece.json.gz";

        s.Open(record, waitForPlay: false);

        AssertLoadError(s, GlobalConstant.ERROR_NETWORK);
        Assert.False(File.Exists(s.PathOf(record.GetPieceUrl())));
        // Retry loads from the record the screen holds, so the working address is put back there.
        s.Screen.currentGameData!.pieceUrl = good;
        Retry(s);
    }

    [Theory]
    [InlineData(1, "image_1")]
    [InlineData(2, "getgoogle_2")]
    [InlineData(2, "origin_2")]
    public void A_bomb_png_as_a_picture_image_is_refused_before_it_is_decoded(int version, string name)
    {
        var bomb = BombPng.Bytes;
        using var s = new ColoringSession(fixture);
        File.WriteAllBytes(s.PathOf(name), bomb);
        // Taken after the bomb is built and written, so neither counts. The total only ever grows,
        // so a garbage collection during the load cannot hide a decode.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        s.Open(fixture.Record(version), waitForPlay: false);

        AssertLoadError(s, GlobalConstant.ERROR_LOAD_GAME_DATA);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Decoding it would take 1 GB for the pixels alone; the picture's own files take about 100 MB.
        Assert.True(allocated < 400L * 1024 * 1024, $"{allocated / (1024 * 1024)} MB allocated");
        Assert.False(File.Exists(s.PathOf(name)));
        Retry(s);
    }

    /// <summary>
    /// Region 11 is 1023 wide and high, so x = -3000 ends at -1977, left of the canvas, and x =
    /// 5000 starts beyond its right edge. With int.MaxValue - 10, adding the width overflows an
    /// int. Magic must still finish the region in each case.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, 100)]
    [InlineData(1, -3000, -9000)]
    [InlineData(1, int.MaxValue - 10, int.MaxValue - 10)]
    [InlineData(2, 5000, 100)]
    [InlineData(2, -3000, 3000)]
    public void Magic_on_a_region_whose_box_lies_outside_the_canvas_completes_the_colour(int version, int x, int y)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        var color = screen.uiColors[1]; // one region: 11
        color.uiTextRegions[0].region.x = x;
        color.uiTextRegions[0].region.y = y;
        screen.OnColorSelected(color.colorButton!);

        screen.ShowMagic();

        Assert.Equal(color.totalItem, color.finishedItem);
        Assert.Contains(screen.listFinishedPiece, p => p.index == 11);
    }
}
