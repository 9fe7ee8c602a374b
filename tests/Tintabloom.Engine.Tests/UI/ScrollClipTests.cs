/*
 * Checks that taps in a scrolled list reach the row now visible under the finger, and that rows
 * outside the viewport get none. Build sets up a headless window with fifty rows and returns the
 * list that each button writes its index to, so the order of clicks can be compared. The last test
 * uses the same window only to make a scripted step fail.
 */
using System.Numerics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.UI;

public sealed class ScrollClipTests
{
    private static (HeadlessHost, ScrollRect, List<int>) Build()
    {
        var host = new HeadlessHost(1080, 1920);
        // The viewport covers y 200 to 1200 of the window, which is 5 of the 200 high rows.
        var scroll = new ScrollRect { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(0, 200), SizeDelta = new Vector2(1080, 1000) };
        var list = new VerticalLayout { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, ControlCrossSize = true };
        scroll.Content.SizeDelta = new Vector2(0, 200 * 50);
        scroll.Content.Children.Add(list);
        var clicks = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            // The handler needs its own copy: a lambda that captured i would see 50 in every row
            // once the loop had ended.
            int index = i;
            // Each row is a plain node whose button child is what gets hit.
            var b = new Button { Anchor = Anchors.Stretch, SizeDelta = new Vector2(-20, -20) };
            b.Clicked += () => clicks.Add(index);
            list.Children.Add(new Node { SizeDelta = new Vector2(1080, 200), Children = { b } });
        }
        host.Show(new TestScreen(s => s.Root.Children.Add(scroll)));
        return (host, scroll, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_and_back_are_hit_where_they_are_drawn_now()
    {
        var (host, scroll, clicks) = Build();
        // The tap at y 500 is 300 below the viewport's top, so it falls in row 300 / 200 = 1. With
        // the content moved up by 4000 the same point is 4300 down the list, in row 21.
        new StepScript(host)
            .AddStep("tap the second row", () => host.Tap(new Vector2(500, 200 + 300)))
            .AddAssert("row 1 clicked", () => clicks.SequenceEqual([1]))
            .AddStep("scroll 20 rows down", () => scroll.Content.AnchoredPosition = new Vector2(0, -4000))
            .AddStep("tap the same point", () => host.Tap(new Vector2(500, 200 + 300)))
            .AddAssert("row 21 clicked", () => clicks.SequenceEqual([1, 21]))
            .AddStep("scroll back", () => scroll.Content.AnchoredPosition = Vector2.Zero)
            // Row 21, now far below, was last laid out right here: it must not take the tap.
            .AddStep("tap where row 21 was", () => host.Tap(new Vector2(500, 200 + 300)))
            .AddAssert("row 1 clicked", () => clicks.SequenceEqual([1, 21, 1]))
            .Run();
    }

    [Fact]
    public void A_tap_outside_the_viewport_does_not_reach_rows_hidden_there()
    {
        var (host, _, clicks) = Build();
        // Row 5 lies at y 1200..1400 in the window, below the viewport's bottom edge at 1200.
        host.Tap(new Vector2(500, 1300));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_failed_step_is_named()
    {
        var (host, _, _) = Build();
        // The condition can't come true, so the script must give up; the message counts steps from
        // 1, which makes this one step 2.
        var e = Assert.Throws<StepFailedException>(() => new StepScript(host)
            .AddStep("nothing", () => { })
            .AddUntilStep("never", () => false, 5)
            .Run());
        Assert.Contains("step 2 'never'", e.Message);
    }
}
