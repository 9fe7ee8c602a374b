/*
 * Plays the coloring screen from the first tap to the finished picture: filling, refusing, magic,
 * hints, labels, saving, reopening and leaving. The tests share a fixture picture in which colour
 * 1 owns regions 10 and 13, colour 2 owns 11, colour 3 owns 12 and colour 4 owns none. Tests that
 * run for versions 1 and 2 cover both ways of painting, and Painted gives the pixel each should
 * leave. ColoringSession supplies the host, taps and waits; a test reads the result from the fill
 * texture, the screen's lists and the files in the session's data directory.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class ColoringScreenTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Fully transparent, the value a region's pixel has before it is filled.
    /// </summary>
    private static readonly Color32 Empty = new(0, 0, 0, 0);

    /// <summary>
    /// Version 1 writes the palette colour itself into the fill texture. Version 2 writes opaque
    /// black for any colour, because there the texture is only a mask that uncovers the origin
    /// image.
    /// </summary>
    private static Color32 Painted(int version, int colorIndex)
    {
        if (version == 2) return new Color32(0, 0, 0, 255);
        var p = FixturePictures.Palette.Single(q => q.index == colorIndex);
        return new Color32(p.r, p.g, p.b, 255);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_in_a_region_of_the_selected_colour_fills_it_and_only_it(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        // Opening a picture selects colour 1, so the tap on region 10 needs no selection first.
        Assert.Equal(1, screen.currentSelectedColor!.colorData.index);

        s.TapRegion(10);

        Assert.Equal(Painted(version, 1), s.FillAt(10));
        foreach (var other in new[] { 11, 12, 13 }) Assert.Equal(Empty, s.FillAt(other));
        Assert.Equal([10], screen.listFinishedPiece.Select(p => p.index));
        Assert.True(screen.gameChanged);
        Assert.Equal("1 / 2", screen.uiColors[0].colorButton!.progressText.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_on_another_colours_region_or_a_line_far_from_the_colour_fills_nothing(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        // With colour 2 selected, region 12 belongs to colour 3, and the point on the wall at 500
        // has no region of colour 2 close by. Both taps must therefore be refused.
        screen.OnColorSelected(screen.uiColors[1].colorButton!);

        s.TapRegion(12);
        s.TapCanvas(FixturePictures.WALL, 500);

        foreach (var r in new[] { 10, 11, 12, 13 }) Assert.Equal(Empty, s.FillAt(r));
        Assert.Empty(screen.listFinishedPiece);
        Assert.False(screen.gameChanged);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_on_a_line_fills_the_selected_colours_region_beside_it(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        screen.OnColorSelected(screen.uiColors[1].colorButton!);

        // The same wall as in the refused case, but at 1800 region 11 of the selected colour 2
        // lies beside it. Region 10 must stay empty, since it belongs to colour 1.
        s.TapCanvas(FixturePictures.WALL, 1800);

        Assert.Equal(Painted(version, 2), s.FillAt(11));
        Assert.Equal(Empty, s.FillAt(10));
    }

    [Fact]
    public void Completing_a_colour_removes_its_button_and_selects_the_next_one()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        var first = screen.uiColors[0].colorButton!;

        s.TapRegion(10);
        s.TapRegion(13);

        Assert.True(first.IsDestroyed);
        Assert.Null(screen.uiColors[0].colorButton);
        Assert.Equal(1, screen.totalColorFinished - 1); // colour 4 has no regions and counted from the start
        // The next colour is selected some frames after the last fill, so the test steps until
        // there is a selection instead of reading it at once.
        Assert.True(s.StepUntil(() => screen.currentSelectedColor != null));
        Assert.Equal(2, screen.currentSelectedColor!.colorData.index);
        Assert.True(screen.uiColors[1].colorButton!.isSelected);
    }

    [Fact]
    public void A_colour_without_regions_counts_as_complete_and_gets_no_button()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));

        Assert.Equal(1, screen.totalColorFinished);
        Assert.Null(screen.uiColors[3].colorButton);
        // Four colours less the empty one leave three buttons. The entry in uiColors stays, with a
        // null button, so indexes into that list still match the colours.
        Assert.Equal(3, screen.listColorController.items.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Leaving_and_reopening_restores_every_fill(int version)
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(version));
        s.TapRegion(10);
        s.Screen.OnColorSelected(s.Screen.uiColors[2].colorButton!);
        s.TapRegion(12);
        // Back returns only once the screen is cleaned up, so the file checks that follow see the
        // finished save.
        s.Back();
        Assert.True(File.Exists(s.PathOf(GameData.GetFinishedPieceUrl(version))));
        Assert.True(File.Exists(s.PathOf(GameData.GetThumbUrl(version))));

        // Open builds a new host and a new controller, so the fills seen below must have come from
        // the stored files.
        var again = s.Open(fixture.Record(version));

        Assert.Equal(Painted(version, 1), s.FillAt(10));
        Assert.Equal(Painted(version, 3), s.FillAt(12));
        Assert.Equal(Empty, s.FillAt(13));
        Assert.Equal(2, again.totalColorFinished); // colour 3 and the empty colour 4
        Assert.Equal("1 / 2", again.uiColors[0].colorButton!.progressText.Value);
        Assert.Null(again.uiColors[2].colorButton);
        // Restored regions leave the list of those still to be coloured, just as they do after a
        // tap.
        Assert.DoesNotContain(again.uiTextRegions, r => r.region.index is 10 or 12);
    }

    [Fact]
    public void Replaying_from_blank_ignores_the_stored_pieces()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        s.TapRegion(10);
        s.Back();

        // The finished pieces from the first visit are still on disk here; the replay flag is what
        // keeps them off the canvas.
        var again = s.Open(fixture.Record(1), replayFromBlank: true);

        Assert.Equal(Empty, s.FillAt(10));
        Assert.Empty(again.listFinishedPiece);
    }

    [Fact]
    public void Back_without_a_fill_writes_nothing()
    {
        using var s = new ColoringSession(fixture);
        s.Open(fixture.Record(1));
        s.Back();

        // Without a fill gameChanged stays false, and leaving must create neither progress,
        // thumbnail nor an entry in the player's list of works.
        Assert.False(File.Exists(s.PathOf(GameData.GetFinishedPieceUrl(1))));
        Assert.False(File.Exists(s.PathOf(GameData.GetThumbUrl(1))));
        Assert.False(File.Exists(s.PathOf(GlobalData.MY_ART_FILE)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Magic_fills_every_region_of_the_colour(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));

        // Acts on the selected colour, which is colour 1 after opening, so regions 10 and 13 fill
        // and region 11 does not.
        screen.OnButtonRealMagicClicked();

        Assert.Equal(Painted(version, 1), s.FillAt(10));
        Assert.Equal(Painted(version, 1), s.FillAt(13));
        Assert.Equal(Empty, s.FillAt(11));
        // Sorted because the test does not depend on the order in which magic visits the regions.
        Assert.Equal([10, 13], screen.listFinishedPiece.Select(p => p.index).Order());
        Assert.Null(screen.uiColors[0].colorButton);
        Assert.True(screen.gameChanged);
    }

    [Fact]
    public void Magic_that_stops_early_keeps_and_counts_what_it_filled()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // Region 13's centre already holds colour: magic stops there after filling region 10.
        var (x, y) = FixturePictures.CentreOf(13);
        screen.originMaskTexture!.SetPixel(x, y, new Color32(1, 2, 3, 255).Packed);

        screen.OnButtonRealMagicClicked();

        Assert.Equal(Painted(1, 1), s.FillAt(10));
        Assert.True(screen.gameChanged);
        Assert.Equal([10], screen.listFinishedPiece.Select(p => p.index));
        // One of two regions is done, so the colour is incomplete and must keep its button.
        Assert.Equal("1 / 2", screen.uiColors[0].colorButton!.progressText.Value);
        s.Back();
        // The partial result has to reach the file as well, otherwise region 10 would be lost on
        // reopening.
        Assert.Contains("\"index\":10", File.ReadAllText(s.PathOf(GameData.GetFinishedPieceUrl(1))));
    }

    [Fact]
    public void A_hint_zooms_to_a_remaining_region_of_the_colour()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // Filling region 10 leaves 13 as the only candidate, which makes the target of the hint
        // predictable.
        s.TapRegion(10);

        screen.OnButtonShowHintClicked();

        var target = screen.uiColors[0].uiTextRegions.Single(r => r.region.index == 13);
        // The zoom may still be under way or already complete, so either state is accepted.
        Assert.True(screen.uiZoomImage.requestZoomToPosition || screen.uiZoomImage.CurrentScale >= target.targetScale);
        // Bringing a region to the middle means moving the picture the opposite way, scaled by the
        // zoom: a start X of 200 at scale 2 gives -800 / 2, that is -400.
        Assert.Equal(-target.startPosition.X * screen.uiZoomImage.targetScale, screen.uiZoomImage.targetPosition.X, 3);
        Assert.Equal(1, screen.totalUseHint);
        Assert.True(s.StepUntil(() => !screen.uiZoomImage.requestZoomToPosition));
        // The y is negated because startPosition and the layer's local coordinates run in opposite
        // vertical directions.
        var centre = screen.hintLayer.LocalToScreen(new System.Numerics.Vector2(target.startPosition.X, -target.startPosition.Y));
        Assert.True(screen.pnlTouchZone.ScreenRect.Contains(centre));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Finishing_the_last_region_runs_the_end_sequence_and_records_the_work(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        s.TapRegion(10);
        s.TapRegion(13);
        // The wait matters: region 11 fills only while colour 2 is selected, and the switch takes
        // some frames after colour 1 completes.
        Assert.True(s.StepUntil(() => screen.currentSelectedColor?.colorData.index == 2));
        s.TapRegion(11);
        Assert.True(s.StepUntil(() => screen.currentSelectedColor?.colorData.index == 3));
        s.TapRegion(12);

        Assert.True(s.StepUntil(() => screen.finishPanelShown), "the finish panel did not show");
        Assert.False(screen.gamePlaying);
        Assert.True(screen.finishControlPanel.Active);
        var pieces = FinishedPieces.Read(s.PathOf(GameData.GetFinishedPieceUrl(version)), _ => null)!.dataList!;
        // Pieces are stored in the order they were filled, not by index, so 13 comes before 11.
        Assert.Equal([10, 13, 11, 12], pieces.Select(p => p.index));
        Assert.True(File.Exists(s.PathOf(GameData.GetThumbUrl(version))));
        Assert.Contains(version, GlobalData.gameFinishedDataList.dataList);
        Assert.Contains(version.ToString(), File.ReadAllText(s.PathOf(GlobalData.GAME_FINISHED_FILE)));
        Assert.True(GlobalData.myArtDataList.dataList[0] is { isFinished: true } art && art.itemID == version);
        // The animation repainted every region on a fresh canvas.
        foreach (var r in new[] { 10, 11, 12, 13 }) Assert.NotEqual(Empty, s.FillAt(r));
    }

    [Fact]
    public void Version_2_fills_a_mask_shown_over_the_origin_image()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(2));
        s.TapRegion(10);

        // The image shows the origin texture through a material that reads the fill texture as its
        // mask, so a fill changes only the mask and the origin pixels stay as loaded.
        Assert.Same(screen.originTexture, screen.fillImage.Texture);
        Assert.Same(screen.maskOriginMat, screen.fillImage.Material);
        Assert.Same(screen.originMaskTexture, screen.maskOriginMat.Textures["_MaskTex"]);
        var (x, y) = FixturePictures.CentreOf(10);
        Assert.Equal(FixturePictures.OriginOf(10), screen.originTexture!.GetPixel32(x, y));
        Assert.Equal(new Color32(0, 0, 0, 255), s.FillAt(10));
        // The mask covers the region up to its outline, and not the line.
        Assert.Equal(255, screen.originMaskTexture!.GetPixel(FixturePictures.WALL - 1, y).a);
        Assert.Equal(0, screen.originMaskTexture.GetPixel(FixturePictures.WALL, y).a);
    }

    [Fact]
    public void Labels_appear_for_visible_regions_and_go_when_their_region_is_filled()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        // Labels are created while frames run, so a few must pass before one can be expected.
        s.Host.Step(5);
        // The label is held in a local so that its destruction can still be checked after the
        // region has been filled.
        var label = screen.uiColors[0].uiTextRegions[0].labelObject;
        Assert.NotNull(label);
        Assert.Equal("1", label!.Value);

        s.TapRegion(10);

        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void A_second_back_press_while_leaving_is_ignored()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        s.TapRegion(10);
        int writes = 0;
        // Emptying the list first means that the count below covers only what this departure adds.
        GlobalData.myArtDataList.dataList.Clear();
        screen.OnButtonBackClicked();
        // No frame runs between the two presses, so the second arrives while the first is still
        // leaving. If it were handled too, the picture could be recorded twice.
        screen.OnButtonBackClicked();
        Assert.True(s.StepUntil(() => screen.IsCleanedUp));
        writes = GlobalData.myArtDataList.dataList.Count(g => g.itemID == 1);
        Assert.Equal(1, writes);
    }
}
