/*
 * Compares canvas pixels, the list of finished pieces, colour buttons and the saved file before
 * and after Undo and Redo. Regions are filled by tapping or by magic, and the selected colour must
 * own a region before it is tapped, so tests switch colour with OnColorSelected first. Colour 1
 * owns regions 10 and 13, colour 2 region 11 and colour 3 region 12, which explains the expected
 * counts and indices. The later tests also check that undo reaches the disk and ends when the
 * picture is finished.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class UndoTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// The copy freezes the pixels at the time of the call, so later fills and undos cannot alter a
    /// snapshot already taken.
    /// </summary>
    private static uint[] Pixels(ColoringSession s) => (uint[])s.Screen.originMaskTexture!.Pixels.Clone();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Undo_returns_the_canvas_to_each_earlier_state_exactly_and_redo_fills_again(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        var blank = Pixels(s);
        s.TapRegion(10);
        var afterFirst = Pixels(s);
        // Region 11 borders region 10 across the wall: the widened fill of one must not eat into the other on undo.
        screen.OnColorSelected(screen.uiColors[1].colorButton!);
        s.TapRegion(11);
        var afterSecond = Pixels(s);

        Assert.True(screen.Undo());
        Assert.Equal(afterFirst, Pixels(s));
        Assert.True(screen.Undo());
        Assert.Equal(blank, Pixels(s));
        // Both fills are already taken back, so a further undo has to report false and change
        // nothing.
        Assert.False(screen.Undo());
        Assert.Empty(screen.listFinishedPiece);
        Assert.Equal("0 / 2", screen.uiColors[0].colorButton!.progressText.Value);

        Assert.True(screen.Redo());
        Assert.True(screen.Redo());
        Assert.Equal(afterSecond, Pixels(s));
        // Redo replays in the order of the first filling, so the list reads 10 and then 11 again.
        Assert.Equal([10, 11], screen.listFinishedPiece.Select(p => p.index));
        Assert.False(screen.Redo());
    }

    [Fact]
    public void Undo_brings_back_a_completed_colours_button_in_its_place_and_its_label()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // Colour 2 owns only region 11, so one tap completes it and its button is removed.
        screen.OnColorSelected(screen.uiColors[1].colorButton!);
        s.TapRegion(11);
        Assert.Null(screen.uiColors[1].colorButton);
        int finishedColours = screen.totalColorFinished;

        screen.Undo();
        // The label may need some steps to return; the result is ignored here because the label is
        // asserted below.
        s.StepUntil(() => screen.uiColors[1].uiTextRegions[0].labelObject != null, 2);

        var button = screen.uiColors[1].colorButton;
        Assert.NotNull(button);
        Assert.Equal("0 / 1", button!.progressText.Value);
        Assert.Equal(finishedColours - 1, screen.totalColorFinished);
        // The returned button must stand between colours 1 and 3, not at the end; colour 4 has no
        // regions and so no button.
        var order = screen.listColorController.items.Select(b => b.uiColor!.colorData.index).ToArray();
        Assert.Equal([1, 2, 3], order);
        Assert.Same(screen.uiColors[1], screen.currentSelectedColor);
        Assert.False(screen.uiColors[1].uiTextRegions[0].isFinished);
        Assert.NotNull(screen.uiColors[1].uiTextRegions[0].labelObject);

        screen.Redo();
        Assert.Null(screen.uiColors[1].colorButton);
        Assert.Equal(finishedColours, screen.totalColorFinished);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Magic_undoes_as_one_step_and_the_saved_progress_follows_the_undo(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        s.TapRegion(10);
        screen.OnColorSelected(screen.uiColors[2].colorButton!);
        // With colour 3 selected, magic fills region 12, its only one, and the single undo below
        // must remove just that.
        screen.OnButtonRealMagicClicked();
        Assert.Equal([10, 12], screen.listFinishedPiece.Select(p => p.index));

        screen.Undo();

        Assert.Equal([10], screen.listFinishedPiece.Select(p => p.index));
        s.Back();
        var saved = File.ReadAllText(s.PathOf(GameData.GetFinishedPieceUrl(version)));
        Assert.Contains("\"index\":10", saved);
        Assert.DoesNotContain("\"index\":12", saved);
    }

    /// <summary>
    /// The last argument picks how the undo gets saved: true by leaving with Back, false by
    /// autosave while the screen stays open.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Taking_back_the_only_fill_is_saved_and_the_picture_opens_blank_again(int version, bool leaveByBack)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        var progress = s.PathOf(GameData.GetFinishedPieceUrl(version));
        s.TapRegion(10);
        // The fill must be on disk first; otherwise the check for an empty file would not show
        // that the undo replaced saved progress.
        Assert.True(s.StepUntil(() => File.Exists(progress)), "the fill was not autosaved");

        Assert.True(screen.Undo());
        // True only for a file that parses to a list with no pieces; an unparsable file giving
        // null does not count as empty.
        bool Empty() => FinishedPieces.Parse(File.ReadAllText(progress), _ => null) is { dataList.Count: 0 };
        if (leaveByBack) s.Back();
        else Assert.True(s.StepUntil(Empty), "the undo was not autosaved");
        Assert.True(Empty());
        // Back has already left the screen in the other case; here the host is shut down so that
        // the picture is opened afresh from disk.
        if (!leaveByBack) s.Host.Shutdown();

        var again = s.Open(fixture.Record(version));
        Assert.Empty(again.listFinishedPiece);
        Assert.Equal("0 / 2", again.uiColors[0].colorButton!.progressText.Value);
    }

    [Fact]
    public void Undo_is_not_offered_once_the_picture_is_finished()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        Assert.False(screen.buttonUndo.Active);
        s.TapRegion(10);
        Assert.True(screen.buttonUndo.Active);
        s.TapRegion(13);
        screen.OnColorSelected(screen.uiColors[1].colorButton!);
        s.TapRegion(11);
        screen.OnColorSelected(screen.uiColors[2].colorButton!);
        s.TapRegion(12);
        // All four regions are filled by now, and play stops some steps after the last tap.
        Assert.True(s.StepUntil(() => !screen.gamePlaying, 5));

        Assert.False(screen.CanUndo);
        Assert.False(screen.Undo());
        Assert.False(screen.buttonUndo.Active);
    }
}
