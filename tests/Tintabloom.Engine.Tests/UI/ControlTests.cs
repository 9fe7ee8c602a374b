/*
 * Checks the switch through real taps on a headless host, and the text ellipsis through a canvas
 * laid out directly. Neither needs a renderer: results are read from the change event and from the
 * finished text layout.
 */
using System.Numerics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void A_switch_flips_on_click_reports_the_change_and_ignores_clicks_when_not_interactable()
    {
        var host = new HeadlessHost(1080, 1920);
        var sw = new Switch { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(100, 100) };
        var seen = new List<bool>();
        sw.Changed += seen.Add;
        host.Show(new TestScreen(s => s.Root.Children.Add(sw)));
        host.Tap(new Vector2(150, 130));
        host.Tap(new Vector2(150, 130));
        sw.Interactable = false;
        host.Tap(new Vector2(150, 130));
        // The third tap came after Interactable was cleared and adds no entry; the two before it
        // report the new state, on and then off.
        Assert.Equal([true, false], seen);
        sw.SetWithoutNotify(true);
        Assert.True(sw.IsOn);
        // SetWithoutNotify changes the state but raises no event, so the count stays at two.
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(200f, true)]
    public void A_text_with_ellipsis_is_shortened_only_when_it_does_not_fit(float width, bool shortened)
    {
        var text = new Text { Value = "A long title that does not fit", FontSize = 32, Wrap = false, Ellipsis = true, Anchor = Anchors.TopLeft, SizeDelta = new Vector2(width, 50) };
        var canvas = new Canvas();
        canvas.Scaler.ReferenceWidth = 1080;
        canvas.Children.Add(text);
        // Canvas and reference width are both 1080, so the text's width counts in unscaled pixels.
        canvas.Layout(1080, 1920);
        var layout = text.Layout;
        Assert.True(layout.Size.X <= width);
        // The ellipsis is the last glyph of a shortened line and takes part in the width, which
        // must stay within the limit.
        Assert.Equal(shortened, layout.Glyphs[^1].Codepoint == '…');
    }
}
