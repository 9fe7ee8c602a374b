/*
 * Checks the hint a player gets from tapping a region that belongs to a colour other than the
 * selected one: that colour's palette button grows briefly and returns to its size, without a
 * fill, a sound or a change of selection. Each test opens a picture through ColoringSession, taps,
 * and reads lastPulsedButton on the screen. ScalesOver steps the host frame by frame to record the
 * pulse, so frames already run before it is called are missing from its samples.
 */
using Tintabloom.Coloring;
using Tintabloom.Engine.Audio;
using Tintabloom.Media;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class ColorPulseTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Samples after each step, so the last entry is the scale once all the frames have run.
    /// </summary>
    private static List<float> ScalesOver(ColoringSession s, UINumberController button, int frames)
    {
        var scales = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            s.Host.Step();
            scales.Add(button.LocalScale.X);
        }
        return scales;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_on_a_region_of_another_colour_pulses_that_colours_button_silently_and_changes_nothing(int version)
    {
        // A sound manager on a silent backend lets the test ask which clips are playing. The
        // session is disposed on leaving the try block, so the screen shuts down before the
        // finally block destroys the sound.
        var backend = new SilentAudioBackend();
        var sound = new SoundManager(backend);
        Assert.True(sound.Start());
        try
        {
            using var s = new ColoringSession(fixture);
            var screen = s.Open(fixture.Record(version));
            var first = screen.uiColors[0];
            var second = screen.uiColors[1].colorButton!;
            var effects = new[] { sound.buttonClicked, sound.hintMusic, sound.musicWin, sound.openImage, sound.colorFinished };
            // Pixels is the live array, so without a copy the later comparison would set the array
            // against itself and could not fail.
            var before = (uint[])screen.originMaskTexture!.Pixels.Clone();

            s.TapRegion(11); // colour 2's region while colour 1 is selected
            var scales = ScalesOver(s, second, 60);

            // The peak must be near 1.2, and by the sixtieth frame the scale must be back at
            // exactly 1.
            Assert.InRange(scales.Max(), 1.15f, 1.25f);
            Assert.Equal(1f, scales[^1]);
            Assert.Same(second, screen.lastPulsedButton);
            Assert.Equal(1f, screen.uiColors[2].colorButton!.LocalScale.X);
            Assert.Same(first, screen.currentSelectedColor);
            Assert.Equal(before, screen.originMaskTexture.Pixels);
            Assert.Empty(screen.listFinishedPiece);
            Assert.Equal(0, screen.totalRegion);
            Assert.False(screen.CanUndo);
            Assert.False(screen.gameChanged);
            Assert.DoesNotContain(effects, c => c != null && backend.IsPlaying(c));

            // The probe hears a sound when there is one.
            screen.OnColorSelected(second);
            Assert.True(backend.IsPlaying(sound.buttonClicked!));
        }
        finally
        {
            sound.Destroy();
        }
    }

    [Fact]
    public void Taps_on_the_selected_colour_on_a_filled_region_or_with_no_colour_pulse_only_when_another_colour_is_meant()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        s.TapRegion(10);
        Assert.Null(screen.lastPulsedButton);
        s.TapRegion(10); // filled now: nothing to point out
        Assert.Null(screen.lastPulsedButton);

        // Colour 3 completes; with nothing selected a tap on colour 2's region still names its colour.
        Tintabloom.Shell.SettingsController.instance!.autoSwitch = false;
        // Region 12 is the only one of colour 3, so filling it completes the colour. With
        // autoSwitch off nothing is selected afterwards, which is the state the next tap needs.
        screen.OnColorSelected(screen.uiColors[2].colorButton!);
        s.TapRegion(12);
        // Thirty frames leave time for a switch to show itself, so the null below means none took
        // place.
        s.Host.Step(30);
        Assert.Null(screen.currentSelectedColor);
        s.TapRegion(11);
        Assert.Same(screen.uiColors[1].colorButton, screen.lastPulsedButton);
        Assert.Single(screen.listFinishedPiece, p => p.index == 12);
        Assert.DoesNotContain(screen.listFinishedPiece, p => p.index == 11);
    }

    [Fact]
    public void A_pulsed_button_outside_the_palettes_view_is_scrolled_into_it()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        s.Host.Step(5);
        var last = screen.uiColors[^1];
        var list = screen.listColorController.ScreenRect;
        // This precondition gives the test its meaning: a button already in view would need no
        // scrolling.
        Assert.False(last.colorButton!.Active && list.Contains(last.colorButton.ScreenRect.Center), "the last colour starts out of view");

        var region = last.uiTextRegions[last.uiTextRegions.Count / 2].region;
        // Region rows count down from the top while canvas rows count up from the bottom, hence
        // the flip. A region at y 100 with height 20 has its middle at 110, which is canvas row
        // 1937.
        int x = region.x + region.width / 2, y = 2047 - (region.y + region.height / 2);
        float start = screen.listColorController.Content.AnchoredPosition.X;
        s.TapCanvas(x, y);
        // A sample after three frames tells a glide from a jump: a jump would already be at the
        // end position, and partWay would equal end.
        s.Host.Step(3);
        float partWay = screen.listColorController.Content.AnchoredPosition.X;
        s.Host.StepSeconds(GameController.PALETTE_GLIDE_SECONDS);
        float end = screen.listColorController.Content.AnchoredPosition.X;
        Assert.True(end < partWay && partWay < start, $"the palette glides: {start}, {partWay}, {end}");

        var button = last.colorButton!;
        Assert.Same(button, screen.lastPulsedButton);
        Assert.True(button.Active, "the button is active again");
        var r = button.ScreenRect;
        // One unit of slack on each side allows for rounding in the layout.
        Assert.True(r.X >= list.X - 1 && r.XMax <= list.XMax + 1, $"button at {r}, palette at {list}");
        Assert.Same(screen.uiColors[0], screen.currentSelectedColor);
        // Sampling starts only after the glide, so a peak here shows that the pulse happens where
        // the player can see it.
        var scales = ScalesOver(s, button, 40);
        Assert.True(scales.Max() > 1.1f, "it pulses once in view");
        Assert.Equal(1f, scales[^1]);
    }
}
