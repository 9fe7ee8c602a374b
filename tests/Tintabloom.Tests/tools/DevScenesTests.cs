/*
 * Runs two developer scenes on a headless host, so no window is needed. The label test steps a
 * fixed two frames, while the highlight test writes fixture pictures to a temporary folder and
 * steps until the scene reports itself loaded. Both then call the scene's handlers directly and
 * compare the outcome with the data the scene holds.
 */
using System.Numerics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Tools;

namespace Tintabloom.Tests.Tools;

public sealed class DevScenesTests
{
    [Fact]
    public void Label_test_places_one_label_per_region_at_its_box_centre_and_scales_the_places_with_the_zoom()
    {
        var host = new HeadlessHost(540, 960);
        var scene = host.Show(new LabelTestScene());
        host.Step(2);
        var items = scene.Controller.Items;
        Assert.NotEmpty(items);
        var item = items[0];
        var (cx, cy) = item.textRegion.GetCenter();
        // Places are measured from (1024, 1024), so a box centred at (1124, 1024) starts at (100,
        // 0).
        Assert.Equal(new Vector2(cx - 1024, cy - 1024), item.startPosition);
        Assert.Equal(item.colorData.index.ToString(), item.label.Value);
        Assert.Equal(0.5f, scene.ZoomImage.CurrentScale, 3);

        scene.Controller.OnZoomChanged(2f);
        // The zoom multiplies the stored start place, not the current one, so repeated zooms do
        // not add up.
        Assert.All(items, i => Assert.Equal(i.startPosition * 2f, i.label.AnchoredPosition));
        host.Shutdown();
    }

    [Fact]
    public void Highlight_test_builds_the_palette_and_a_pressed_colour_sets_its_code_range()
    {
        var dir = Directory.CreateTempSubdirectory("tb-hl-").FullName;
        try
        {
            Coloring.ColoringScreen.FixturePictures.Write(dir, 2, 2);
            var pictureDir = Path.Combine(dir, "pictures", "2");
            var host = new HeadlessHost(540, 960);
            var scene = host.Show(new TestGameController(Path.Combine(pictureDir, "piece.json.gz"), Path.Combine(pictureDir, "map.png")));
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The limit is wall-clock time, since the number of frames a load takes varies; after
            // ten seconds the assertions below report the failure.
            while (!scene.Loaded && sw.Elapsed.TotalSeconds < 10) { host.Step(); Thread.Sleep(1); }
            Assert.True(scene.HintMaterial.IsKeywordEnabled(TestGameController.TEST_KEYWORD));
            Assert.Equal(4, scene.uiColors.Count);
            var second = scene.uiColors[1];
            scene.Select(second.colorButton!);
            Assert.Same(second, scene.currentSelectedColor);
            // Codes are divided by 256, not 255: a minimum of 64 gives 0.25.
            Assert.Equal(second.colorData.minG / 256f, scene.HintMaterial.GetFloat("_MinG"));
            Assert.Equal(second.colorData.maxR / 256f, scene.HintMaterial.GetFloat("_MaxR"));
            host.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
