/*
 * Checks the size, spacing and speed of the number labels at each number size. The tests set the
 * size on the settings controller before opening a picture, move with Zoom and let SettleLabels
 * run the per-frame step until no more labels appear. Shown then collects the visible labels, and
 * InkBox and Overlaps measure whether their drawn text collides. The grid picture gives
 * predictable cells, the library pictures real dense ones. The last test times the spacing pass
 * alone.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Engine.Rendering;
using Tintabloom.Shell;
using Xunit.Abstractions;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class NumberSizeTests(ScreenFixture fixture, LibraryPictures library, ITestOutputHelper output)
    : IClassFixture<ScreenFixture>, IClassFixture<LibraryPictures>
{
    /// <summary>
    /// Inactive labels are left out as well as destroyed ones, since a label can exist without
    /// being seen.
    /// </summary>
    private static List<UITextRegion> Shown(GameController screen) =>
        screen.uiColors.SelectMany(c => c.uiTextRegions).Where(r => r.labelObject is { Active: true, IsDestroyed: false }).ToList();

    // Waits until the per-frame step has made every label that has room in the view.
    private static void SettleLabels(ColoringSession s)
    {
        // The count must stay the same for ten steps in a row, as labels come in over several
        // frames and one quiet frame proves little. Starting at -1 makes the first step count as a
        // change, so at least 11 steps run.
        int last = -1, still = 0;
        for (int i = 0; i < 2000 && still < 10; i++)
        {
            s.Host.Step();
            int now = Shown(s.Screen).Count;
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    // The drawn text of a label, in label-layer units, centred where the label stands.
    private static (Vector2 min, Vector2 max) InkBox(UITextRegion r)
    {
        var label = r.labelObject!;
        // Measures the text itself and not the label's box, so the overlap checks judge what a
        // player sees.
        var size = TextLayout.Build(label.Value, FontFace.Text, label.FontSize, 0, 0.5f).Size;
        return (label.AnchoredPosition - size / 2, label.AnchoredPosition + size / 2);
    }

    private static List<string> Overlaps(List<UITextRegion> shown)
    {
        var boxes = shown.Select(InkBox).ToList();
        var found = new List<string>();
        // Each pair is compared once. The comparisons are strict, so boxes that merely touch do
        // not overlap: spans 0 to 10 and 10 to 20 fail 10 < 10. The result names the region pairs,
        // which a failed Assert.Empty then prints.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y)
                    found.Add($"{shown[i].region.index} and {shown[j].region.index}");
            }
        return found;
    }

    /// <summary>
    /// The zoom move runs over several frames, so the host steps until the request is cleared;
    /// labels still need SettleLabels afterwards.
    /// </summary>
    private void Zoom(ColoringSession s, float scale)
    {
        s.Screen.uiZoomImage.ZoomToPosition(Vector3.Zero, scale);
        Assert.True(s.StepUntil(() => !s.Screen.uiZoomImage.requestZoomToPosition, 5));
    }

    [Theory]
    [InlineData(NumberSize.SMALL, 0.75f)]
    [InlineData(NumberSize.NORMAL, 1f)]
    [InlineData(NumberSize.LARGE, 1.4f)]
    public void Each_number_size_scales_the_label_font_and_box_and_the_zoom_a_label_needs(int size, float factor)
    {
        using var s = new ColoringSession(fixture);
        SettingsController.instance!.numberSize = size;
        var screen = s.Open(fixture.Grid.Clone());
        Zoom(s, 6f);
        SettleLabels(s);

        var shown = Shown(screen);
        Assert.True(shown.Count > 50, $"{shown.Count} labels");
        foreach (var r in shown)
        {
            var box = r.colorNumber < 10 ? UITextRegion.OneCharSize : UITextRegion.TwoCharSize;
            Assert.Equal(box * factor, r.targetSize);
            Assert.Equal(GameController.LABEL_FONT_SIZE * factor, r.labelObject!.FontSize, 0.001);
            // A label is due once its box nearly fits the region in the easier direction, plus
            // 0.3. A large one-digit label of 24 x 50 on a 36-pixel cell needs min(24 / 36, 50 /
            // 36) + 0.3, about 0.97.
            float need = MathF.Min(box.X * factor / r.region.width, box.Y * factor / r.region.height) + 0.3f;
            Assert.Equal(need, r.targetScale, 0.0001);
            // The digits fit their box, so that spacing the boxes spaces what is drawn.
            var ink = InkBox(r);
            Assert.True(ink.max.X - ink.min.X <= r.targetSize.X + 0.5f, $"\"{r.labelObject.Value}\" is {ink.max.X - ink.min.X} wide in a box of {r.targetSize.X}");
        }
        Assert.Empty(Overlaps(shown));
    }

    [Fact]
    public void Labels_that_would_overlap_wait_until_zooming_in_or_a_fill_makes_room()
    {
        using var s = new ColoringSession(fixture);
        SettingsController.instance!.numberSize = NumberSize.LARGE;
        var screen = s.Open(fixture.Grid.Clone());
        // Large one-digit labels (24 x 50) are wanted from zoom 0.97, where the 37-pixel cells stand 36 apart.
        Zoom(s, 1.05f);
        SettleLabels(s);
        // Taken before the fill; the freed neighbour and the later count of waiting labels are
        // both judged against this list.
        var wanted = screen.uiColors.SelectMany(c => c.uiTextRegions).Where(r => r.IsVisible()).ToList();
        var shown = Shown(screen);
        int crowdedClose = wanted.Count(r => r.crowded);
        Assert.True(crowdedClose > 100, $"{crowdedClose} of {wanted.Count} wanted labels wait");
        Assert.Empty(Overlaps(shown));
        Assert.All(shown, r => Assert.False(r.crowded));

        // Filling a shown region frees the room of a crowded neighbour right above or below it.
        var zone = screen.pnlTouchZone.ScreenRect;
        // The same x keeps to one column, and cells start 37 or 38 apart, so a limit of 40 allows
        // only the next cell up or down. The region to tap must also have the selected colour, or
        // the tap would not fill it, and its label must lie inside the touch zone.
        var freed = shown.Select(r => (r, n: wanted.FirstOrDefault(w => w.crowded && w.region.x == r.region.x && Math.Abs(w.region.y - r.region.y) < 40)))
            .First(p => p.n != null && p.r.colorNumber == screen.currentSelectedColor!.colorData.index && zone.Contains(p.r.labelObject!.ScreenRect.Center));
        s.TapCanvas(freed.r.x, freed.r.y);
        Assert.True(freed.r.isFinished);
        SettleLabels(s);
        Assert.False(freed.n!.crowded);
        Assert.True(freed.n.labelObject is { Active: true }, "the neighbour's label shows");
        Assert.Empty(Overlaps(Shown(screen)));

        // Twice as close, only the labels of the thin strips along the picture's edges still lack room.
        Zoom(s, 2f);
        SettleLabels(s);
        var waiting = screen.uiColors.SelectMany(c => c.uiTextRegions).Where(r => r.IsVisible() && r.crowded).ToList();
        Assert.True(waiting.Count < crowdedClose / 10, $"{waiting.Count} still wait");
        Assert.All(waiting, r => Assert.True(Math.Min(r.region.width, r.region.height) < 36, $"region {r.region.index} is {r.region.width} x {r.region.height}"));
        Assert.Empty(Overlaps(Shown(screen)));
    }

    /// <summary>
    /// Pairs a portrait and a landscape window with each number size, six cases in all; each case
    /// opens every library picture.
    /// </summary>
    public static TheoryData<int, int, int> FittedCases()
    {
        var cases = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 800) })
            foreach (int size in new[] { NumberSize.SMALL, NumberSize.NORMAL, NumberSize.LARGE })
                cases.Add(w, h, size);
        return cases;
    }

    /// <summary>Zooms from the fitted one (0) up: where the densest pictures first show numbers and beyond.</summary>
    private static readonly float[] zooms = [0, 1, 2, 4];

    [Theory]
    [MemberData(nameof(FittedCases))]
    public void On_the_densest_library_pictures_no_label_overlaps_another_from_the_fitted_zoom_in_and_large_ones_are_legible(int width, int height, int size)
    {
        foreach (var record in library.Records)
        {
            // Guards the test's premise: with few regions the overlap checks would prove little.
            Assert.True(library.RegionCounts[record.itemID] >= 500, $"picture {record.itemID} has only {library.RegionCounts[record.itemID]} regions");
            using var s = new ColoringSession(fixture);
            // Set after the session is created and before Open, so that the picture's files come
            // from the library server.
            ContentConfig.BaseUrl = library.Server.BaseUrl;
            SettingsController.instance!.numberSize = size;
            var screen = s.Open(record.Clone(), width: width, height: height);
            Assert.Null(screen.lastLoadError);
            Assert.True(screen.uiZoomImage.IsAtRest, "the picture rests at its fitted zoom");
            int total = 0;
            foreach (float zoom in zooms)
            {
                // Zoom 0 stands for the fitted zoom the picture opened at, so nothing is moved.
                if (zoom > 0) Zoom(s, zoom);
                SettleLabels(s);
                var shown = Shown(screen);
                total += shown.Count;
                Assert.Empty(Overlaps(shown));
                // The font size times the label's horizontal world scale gives its size on screen.
                // Min throws on an empty list, hence the 0 when no label shows.
                float pixels = shown.Count == 0 ? 0 : shown.Min(r => r.labelObject!.FontSize * r.labelObject.WorldMatrix.M11);
                output.WriteLine($"picture {record.itemID} ({library.RegionCounts[record.itemID]} regions), {width}x{height}, {NumberSize.NAMES[size]}, " +
                    $"zoom {screen.uiZoomImage.CurrentScale:0.000}: {shown.Count} labels, {screen.uiColors.Sum(c => c.uiTextRegions.Count(r => r.IsVisible() && r.crowded))} held back, font {pixels:0.0} px");
                if (size == NumberSize.LARGE && shown.Count > 0) Assert.True(pixels >= 20, $"large labels are {pixels:0.0} px");
            }
            // Without a single label the overlap checks above would pass on empty lists.
            Assert.True(total > 0, "no label showed at any zoom");
        }
    }

    [Fact]
    public void Measure_the_spacing_pass_on_a_picture_of_3136_regions()
    {
        using var s = new ColoringSession(fixture);
        SettingsController.instance!.numberSize = NumberSize.LARGE;
        var screen = s.Open(fixture.Grid.Clone());
        var times = new List<double>();
        foreach (float zoom in new[] { 0.5f, 1f, 1.05f, 2f, 4f, 8f })
        {
            // Every region is told the new zoom outside the timed part, so the stopwatch covers
            // the spacing pass alone.
            foreach (var r in screen.uiColors.SelectMany(c => c.uiTextRegions)) r.OnZoomChanged(zoom);
            for (int i = 0; i < 20; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                screen.ApplyLabelSpacing(zoom);
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        // Six zooms of 20 runs give 120 sorted times. The median is asserted because a few slow
        // runs, such as the first ones, hardly move it; p95 is only reported.
        double median = times[times.Count / 2], p95 = times[(int)(times.Count * 0.95)];
        output.WriteLine($"label spacing, 3,136 regions, large numbers, zooms 0.5 to 8: median {median:0.000} ms, p95 {p95:0.000} ms");
        // A zoom move runs it every frame: it must stay a small part of a 16 ms frame.
        Assert.True(median < 3, $"median {median:0.000} ms");
    }
}
