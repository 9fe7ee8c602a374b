/*
 * Measures the finish screen in windows of different shapes, at rest, after a resize and while
 * replay slides the buttons in. Both tests finish a picture with the magic, wait for the panel,
 * and read screen rectangles through AssertNothingOverlaps, which holds the rules for the layout.
 * Inside and Apart allow half a unit of error, so rounding does not count as a fault. Layout needs
 * frames to follow a new window size, so each resize is followed by a few steps before measuring.
 */
using Tintabloom.Coloring;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

/// <summary>The finished picture, its card, the four buttons and the hashtag share the window without overlapping.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class FinishLayoutTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    [Theory]
    [InlineData(540, 960, 1280, 800)]
    [InlineData(1280, 800, 540, 960)]
    [InlineData(1920, 1080, 800, 600)]
    [InlineData(800, 600, 1600, 600)]
    [InlineData(1600, 600, 420, 800)]
    [InlineData(420, 800, 1920, 1080)]
    public void The_finish_screen_fits_the_window_and_lays_out_again_after_a_resize(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1), width: width, height: height);
        for (int i = 0; i < 3; i++)
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
        }
        // The panel counts as shown while its parts may still be moving, so the wait also covers
        // the end of the slide and the full opacity of the message.
        Assert.True(s.StepUntil(() => screen.finishPanelShown && Buttons(screen).All(b => !b.startAnimateDisplay) && screen.pnlMessage.Opacity >= 1));
        AssertNothingOverlaps(s, width, height);

        // The pairs of sizes mostly go from an upright window to a wide one or back, so positions
        // kept from the first layout would show up as overlaps or parts outside the window.
        s.Host.Resize(resizedWidth, resizedHeight);
        s.Host.Step(5);
        AssertNothingOverlaps(s, resizedWidth, resizedHeight);
    }

    [Fact]
    public void Replay_after_a_resize_slides_the_buttons_in_without_crossing_and_ends_with_them_at_their_places()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(2), width: 540, height: 960);
        for (int i = 0; i < 3; i++)
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown));
        s.Host.Resize(1600, 600);
        s.Host.Step(5);
        screen.OnButtonShareInstagramClicked();
        // The old panel must disappear first, otherwise the wait for the new one would end at once
        // and the slide would not be observed.
        Assert.True(s.StepUntil(() => !screen.finishPanelShown));
        Assert.True(s.StepUntil(() => screen.finishPanelShown));
        // While they slide in, no button passes over another where it can be seen.
        var window = new Rect(0, 0, 1600, 600);
        // Checks frame by frame until the buttons rest, for 120 frames at most. The limit keeps a
        // slide that does not end from hanging the test, and the check after the loop reports that
        // case.
        for (int frame = 0; frame < 120 && (screen.navigationBusy || Buttons(screen).Any(b => b.startAnimateDisplay)); frame++)
        {
            // Cut to the window because buttons may cross outside it, where nobody sees them; such
            // a cut leaves no area and counts as apart.
            var seen = Buttons(screen).Select(b => b.ScreenRect.Intersect(window)).ToArray();
            for (int i = 0; i < seen.Length; i++)
                for (int j = i + 1; j < seen.Length; j++)
                    Assert.True(Apart(seen[i], seen[j]), $"frame {frame}: {Buttons(screen)[i].Name} {seen[i]} passes over {Buttons(screen)[j].Name} {seen[j]}");
            s.Host.Step();
        }
        Assert.True(Buttons(screen).All(b => !b.startAnimateDisplay), "the buttons did not come to rest");
        AssertNothingOverlaps(s, 1600, 600);
    }

    private static FunctionButton[] Buttons(GameController screen) => [screen.buttonSave, screen.buttonShare, screen.buttonInstagram, screen.buttonNext];

    /// <summary>
    /// Holds for a panel at rest. The picture's width must reach 0.45 of the window's shorter side,
    /// which is 243 in a 540 by 960 window and 270 in a 1600 by 600 one.
    /// </summary>
    private static void AssertNothingOverlaps(ColoringSession s, int width, int height)
    {
        var screen = s.Screen;
        var picture = screen.paperImage.ScreenRect;
        var parts = new List<Node> { screen.pnlMessage, screen.buttonCopyHashtag };
        parts.AddRange(Buttons(screen));
        var window = new Rect(0, 0, width, height);
        string where = $"in a {width}x{height} window";
        Assert.True(Inside(picture, window), $"the picture {picture} leaves the window {where}");
        // A finished picture keeps a good share of the window, not just whatever the panel leaves.
        Assert.True(picture.Width >= 0.45f * Math.Min(width, height), $"the picture {picture} is small {where}");
        // The inner loop starts after the current part, so the six parts give 15 pairs, each
        // compared once and no part with itself.
        for (int i = 0; i < parts.Count; i++)
        {
            var a = parts[i].ScreenRect;
            Assert.True(Inside(a, window), $"{parts[i].Name} {a} leaves the window {where}");
            Assert.True(Apart(a, picture), $"{parts[i].Name} {a} covers the picture {picture} {where}");
            for (int j = i + 1; j < parts.Count; j++)
                Assert.True(Apart(a, parts[j].ScreenRect), $"{parts[i].Name} {a} covers {parts[j].Name} {parts[j].ScreenRect} {where}");
        }
    }

    private static bool Inside(Rect r, Rect window) => r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>
    /// A narrow overlap in one direction is enough to be apart: parts that share a strip 0.4 wide
    /// pass however tall it is, while one of 0.6 by 0.6 fails.
    /// </summary>
    private static bool Apart(Rect a, Rect b)
    {
        var overlap = a.Intersect(b);
        return overlap.Width <= 0.5f || overlap.Height <= 0.5f;
    }
}
