/*
 * Feeds injected touches through a headless host to check how presses become clicks, drags or
 * scrolling, and which node receives them. Build places a button on a full-screen surface that
 * counts drag events, so a gesture that begins on the button can end as a click there or as a drag
 * of its parent. Touches are queued and take effect in Step, so the frames between down, move and
 * up are part of each test.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Handles drags but not clicks, so a drag that begins on the child button has a parent to go
    /// to.
    /// </summary>
    private sealed class DragSurface : Image, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins, Drags, Ends;

        public void OnBeginDrag(PointerEvent e) => Begins++;

        public void OnDrag(PointerEvent e) => Drags++;

        public void OnEndDrag(PointerEvent e) => Ends++;
    }

    private static (HeadlessHost Host, Button Button, DragSurface Surface) Build()
    {
        var host = new HeadlessHost(1080, 1920);
        var surface = new DragSurface { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        // Covers x 100 to 300 and y 100 to 200, so the usual touch at (150, 150) lies inside it.
        var button = new Button { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(100, 100), SizeDelta = new Vector2(200, 100) };
        surface.Children.Add(button);
        host.Show(new TestScreen(s => s.Root.Children.Add(surface)));
        return (host, button, surface);
    }

    // moved pixels in the window, with a drag threshold of 10: a click, or a drag of the parent surface
    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(9f, 1, 0)]
    [InlineData(11f, 0, 1)]
    [InlineData(80f, 0, 1)]
    public void A_press_that_moves_past_the_threshold_is_a_drag_never_a_click(float moved, int clicks, int drags)
    {
        var (host, button, surface) = Build();
        int clicked = 0, downs = 0;
        button.Clicked += () => clicked++;
        button.PointerDown += () => downs++;
        var at = new Vector2(150, 150);
        host.Input.InjectTouchDown(0, at);
        host.Step();
        // Even the largest move, 80 pixels, ends at x 230, still on the button, so a missing click
        // is due to the drag and not to leaving the button.
        host.Input.InjectTouchMove(0, at + new Vector2(moved, 0));
        host.Step();
        host.Input.InjectTouchUp(0);
        host.Step();
        // The press is reported in all rows, because at that moment it is not yet known whether a
        // drag will follow.
        Assert.Equal(1, downs);
        Assert.Equal(clicks, clicked);
        Assert.Equal(drags, surface.Begins);
        Assert.Equal(drags, surface.Ends);
    }

    [Fact]
    public void A_press_and_release_injected_together_still_span_two_frames_and_click()
    {
        var (host, button, _) = Build();
        int clicked = 0;
        button.Clicked += () => clicked++;
        host.Input.InjectTouchDown(0, new Vector2(150, 150));
        host.Input.InjectTouchUp(0);
        host.Step();
        // The first step handles only the press and keeps the release for the next frame; if both
        // went into one frame, the pressed state would never be seen.
        Assert.True(button.IsPressed);
        host.Step();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_blocking_overlay_stops_input_to_what_is_under_it_and_a_non_blocking_group_lets_it_through()
    {
        var (host, button, _) = Build();
        int clicked = 0;
        button.Clicked += () => clicked++;
        var overlay = new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = new Color(0, 0, 0, 0.5f), Group = new CanvasGroup() };
        // Added after the surface, the overlay lies on top of it and of the button, and covers the
        // whole screen.
        host.Screens.Current!.Root.Children.Add(overlay);
        host.Tap(new Vector2(150, 150));
        Assert.Equal(0, clicked);
        // The overlay stays in place and visible; only its group stops catching the pointer, so
        // the tap reaches the button.
        overlay.Group!.BlocksRaycasts = false;
        host.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_button_in_a_non_interactable_group_ignores_clicks()
    {
        var (host, button, surface) = Build();
        int clicked = 0;
        button.Clicked += () => clicked++;
        // The group sits on the button's parent, so this checks that the setting reaches down to
        // children.
        surface.Group = new CanvasGroup { Interactable = false };
        host.Tap(new Vector2(150, 150));
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void Releasing_outside_the_pressed_button_is_not_a_click()
    {
        var (host, button, _) = Build();
        int clicked = 0;
        button.Clicked += () => clicked++;
        // The move is about 495 pixels long, so this threshold keeps it from becoming a drag. The
        // click is then lost only because the release happens outside the button.
        host.Events.DragThreshold = 1000;
        host.Input.InjectTouchDown(0, new Vector2(150, 150));
        host.Step();
        host.Input.InjectTouchMove(0, new Vector2(500, 500));
        host.Step();
        host.Input.InjectTouchUp(0);
        host.Step();
        Assert.Equal(0, clicked);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_clamps_with_elastic_edges_and_keeps_moving_after_release()
    {
        var host = new HeadlessHost(1080, 1920);
        var scroll = new ScrollRect { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        // The content is 6000 high in a view of 1920, so the 600 pixels dragged below stay far
        // from the end and no clamping takes part.
        scroll.Content.SizeDelta = new Vector2(0, 6000);
        host.Show(new TestScreen(s => s.Root.Children.Add(scroll)));
        var at = new Vector2(500, 1500);
        host.Input.InjectTouchDown(0, at);
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Offsets are taken from the starting point, so the finger moves up 60 pixels a frame
            // and leaves a steady speed for the release.
            host.Input.InjectTouchMove(0, at - new Vector2(0, 60 * i));
            host.Step();
        }
        // The content has followed the finger in full, 10 * 60 pixels, including the part needed
        // to pass the drag threshold.
        Assert.Equal(-600, scroll.Content.AnchoredPosition.Y, 1);
        host.Input.InjectTouchUp(0);
        host.Step();
        float released = scroll.Content.AnchoredPosition.Y;
        host.Step(10);
        Assert.True(scroll.Content.AnchoredPosition.Y < released - 50, "inertia carries the content on");
        scroll.StopMovement();
        float stopped = scroll.Content.AnchoredPosition.Y;
        host.Step(5);
        // StopMovement must end the inertia at once, so five more frames leave the position
        // unchanged.
        Assert.Equal(stopped, scroll.Content.AnchoredPosition.Y, 2);

        // Pull past the top: the content follows less than the finger, then springs back to 0.
        scroll.Content.AnchoredPosition = Vector2.Zero;
        host.Input.InjectTouchDown(0, new Vector2(500, 300));
        host.Step();
        host.Input.InjectTouchMove(0, new Vector2(500, 700));
        host.Step();
        float pulled = scroll.Content.AnchoredPosition.Y;
        // The finger moved 400 pixels down; the content moves too, but by less, as it is already
        // at its top edge.
        Assert.InRange(pulled, 1, 399);
        host.Input.InjectTouchUp(0);
        // Two seconds of frames leave the spring time to bring the content back to rest.
        host.Step(120);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
    }
}
