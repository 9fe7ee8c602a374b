/*
 * Drives the zoom view with injected touches, wheel notches and keys, and checks where the picture
 * ends up and what the controller was told. Each test builds its own ZoomFixture, injects input in
 * window pixels (y down) and reads LocalPosition in canvas units (y up, two per pixel at the
 * default size). Injected input is seen on the next Host.Step; the fixture's Down, Move, Up and
 * Wheel step one frame themselves, while direct calls on Host.Input need a Step after them. The
 * allocation test instead hands touches straight to the view.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Engine.Input;

namespace Tintabloom.Tests.Coloring.Zoom;

public sealed class UIZoomImageGestureTests
{
    private static readonly Vector2 inside = new(270, 400);

    [Fact]
    public void The_view_rests_below_the_centre_at_the_resting_scale()
    {
        var f = new ZoomFixture();
        Assert.Equal(-65, UIZoomImage.OFFSET_POSITION_Y);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
        Assert.Equal(0.5f, f.View.CurrentScale);
        // The zone is 810 pixels high, so its centre is at 405; 65 units down are 32.5 pixels
        // more, which gives 437.5.
        Assert.Equal(new Vector2(270, 437.5f), f.RestCentre);
        Assert.Equal(f.View.AnchoredPosition, f.Screen.TextLayer.AnchoredPosition);
    }

    [Fact]
    public void Drag_pans_with_the_finger_and_raises_end_drag_once()
    {
        var f = new ZoomFixture();
        var picturePoint = f.View.PictureAt(inside);

        f.Down(0, inside);
        // The press alone must not move the picture. The drag then adds 100 pixels, or 200 units,
        // to x, and 20 pixels upward, or 40 units, to y: -65 + 40 = -25.
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
        f.Drag(0, inside, inside + new Vector2(100, -20), 4);

        // The picture point under the finger stays under it; units are two per pixel, y up.
        Assert.Equal(new Vector3(200, -25, 0), f.View.LocalPosition);
        Assert.True(Vector2.Distance(inside + new Vector2(100, -20), f.ScreenOf(picturePoint)) < 0.01f);
        Assert.Equal(f.View.AnchoredPosition, f.Screen.TextLayer.AnchoredPosition);
        Assert.Empty(f.Controller.EndDrags);

        f.Up(0);
        // The report carries the scale at release, which a pan leaves at 0.5.
        Assert.Equal([0.5f], f.Controller.EndDrags);
        Assert.Empty(f.Controller.Clicks);
        Assert.Empty(f.Controller.ZoomChanges);
    }

    [Fact]
    public void A_still_click_reaches_the_controller()
    {
        var f = new ZoomFixture();
        f.Host.Tap(inside);
        var click = Assert.Single(f.Controller.Clicks);
        Assert.Equal(inside, click.Position);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
    }

    /// <summary>
    /// Six pixels in all still count as a click, while 30 pixels made of three 10-pixel steps do
    /// not, so a tap survives a slightly unsteady finger.
    /// </summary>
    [Theory]
    [InlineData(6f, 1)]
    [InlineData(30f, 0)]
    [InlineData(120f, 0)]
    public void A_press_that_moved_past_the_drag_threshold_is_not_a_click(float distance, int clicks)
    {
        var f = new ZoomFixture();
        f.Down(0, inside);
        f.Drag(0, inside, inside + new Vector2(distance, 0), 3);
        f.Up(0);
        Assert.Equal(clicks, f.Controller.Clicks.Count);
    }

    [Fact]
    public void Pinch_scales_about_the_midpoint_and_raises_start_zoom_once()
    {
        var f = new ZoomFixture();
        var mid = new Vector2(300, 380);
        var pivot = f.View.PictureAt(mid);
        // Both fingers go down before the same Step, so the view sees two touches at once and no
        // one-finger drag comes first. They start 120 pixels apart.
        f.Host.Input.InjectTouchDown(0, mid - new Vector2(60, 0));
        f.Host.Input.InjectTouchDown(1, mid + new Vector2(60, 0));
        f.Host.Step();

        // 20 pixels of spread per frame is a 2 % scale step.
        for (int i = 1; i <= 10; i++)
        {
            f.Host.Input.InjectTouchMove(0, mid - new Vector2(60 + 10 * i, 0));
            f.Host.Input.InjectTouchMove(1, mid + new Vector2(60 + 10 * i, 0));
            f.Host.Step();
        }

        Assert.Equal(1, f.Controller.StartZooms);
        Assert.True(f.View.startZoom);
        // Ten steps of 2 % compound: 0.5 * 1.02^10 is about 0.61. The picture point under the
        // midpoint must stay there throughout.
        Assert.Equal(0.5f * MathF.Pow(1.02f, 10), f.View.CurrentScale, 2);
        Assert.True(Vector2.Distance(mid, f.ScreenOf(pivot)) < 0.05f);
        Assert.Empty(f.Controller.ZoomChanges);

        // Three still frames end the pinch with one zoom report.
        f.Host.Step(3);
        Assert.False(f.View.startZoom);
        Assert.Equal([f.View.CurrentScale], f.Controller.ZoomChanges);

        // Both fingers lift in one frame, so no single finger is left to start a drag, and the
        // pinch that has already ended is not reported again.
        f.Up(0, 1);
        Assert.Empty(f.Controller.EndDrags);
        Assert.Empty(f.Controller.Clicks);
        Assert.Single(f.Controller.ZoomChanges);
    }

    /// <summary>
    /// The fingers part by 8 pixels a frame. The total of 80 pixels would be plenty, so this shows
    /// that the threshold applies to one frame's change and is not summed over frames.
    /// </summary>
    [Fact]
    public void A_pinch_within_ten_pixels_a_frame_never_zooms()
    {
        var f = new ZoomFixture();
        f.Host.Input.InjectTouchDown(0, new Vector2(200, 400));
        f.Host.Input.InjectTouchDown(1, new Vector2(340, 400));
        f.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            f.Host.Input.InjectTouchMove(0, new Vector2(200 - 4 * i, 400));
            f.Host.Input.InjectTouchMove(1, new Vector2(340 + 4 * i, 400));
            f.Host.Step();
        }
        Assert.Equal(0, f.Controller.StartZooms);
        Assert.Equal(0.5f, f.View.CurrentScale);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
    }

    [Fact]
    public void Lifting_one_pinching_finger_ends_the_pinch_and_starts_a_still_drag()
    {
        var f = new ZoomFixture();
        f.Host.Input.InjectTouchDown(0, new Vector2(200, 400));
        f.Host.Input.InjectTouchDown(1, new Vector2(340, 400));
        f.Host.Step();
        // The spread grows by 40 pixels in this single frame, enough to start the zoom.
        f.Host.Input.InjectTouchMove(0, new Vector2(180, 400));
        f.Host.Input.InjectTouchMove(1, new Vector2(360, 400));
        f.Host.Step();
        Assert.True(f.View.startZoom);
        var position = f.View.LocalPosition;

        f.Up(1);

        Assert.False(f.View.startZoom);
        Assert.True(f.View.startDrag);
        Assert.Single(f.Controller.ZoomChanges);
        Assert.Equal(position, f.View.LocalPosition);
        // The drag is measured from where the remaining finger was at the lift, x = 180, not from
        // where it went down at 200. Moving to 190 is therefore 10 pixels right, or 20 units.
        f.Move(0, new Vector2(190, 400));
        Assert.Equal(position.X + 20, f.View.LocalPosition.X, 3);
    }

    [Fact]
    public void A_finger_that_went_down_outside_the_zone_never_drags()
    {
        var f = new ZoomFixture();
        // The zone ends at pixel y = 810, so a press at 900 is outside it. Where the finger went
        // down decides, and sliding inside later does not make it count.
        var palette = new Vector2(270, 900);
        f.Down(0, palette);
        f.Drag(0, palette, inside, 5);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);

        // A second finger inside the zone is then the only one: a drag, not a pinch.
        f.Down(1, new Vector2(200, 300));
        f.Drag(1, new Vector2(200, 300), new Vector2(250, 300), 5);
        f.Drag(0, inside, inside + new Vector2(0, -100), 5);
        // Only finger 1 contributes: 50 pixels are 100 units. The upward move of finger 0 leaves y
        // at -65.
        Assert.Equal(new Vector3(100, -65, 0), f.View.LocalPosition);
        Assert.Equal(0, f.Controller.StartZooms);
    }

    [Fact]
    public void Dragging_far_right_stops_at_the_limit_and_comes_back_at_once()
    {
        var f = new ZoomFixture();
        f.Down(0, new Vector2(10, 400));
        // The finger travels 520 pixels, or 1040 units, far beyond the limit.
        f.Drag(0, new Vector2(10, 400), new Vector2(530, 400), 20);
        f.Drag(0, new Vector2(530, 400), new Vector2(10, 400), 1);
        f.Drag(0, new Vector2(10, 400), new Vector2(530, 400), 20);

        // |(1080 - 0.5 * 2048) / 2| + 300
        Assert.Equal(328, f.View.LocalPosition.X);
        // Ten pixels back must show at once as 328 - 20 = 308. If the overshoot were remembered,
        // the picture would stay at the limit until the finger had made up for it.
        f.Move(0, new Vector2(520, 400));
        Assert.Equal(308, f.View.LocalPosition.X);
    }

    /// <summary>
    /// A notch is worth 0.1 of scale, so three notches in one frame give 0.5 + 0.3 = 0.8. One notch
    /// down stays at 0.5, the lower bound here, and even then one report is made.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(3f, 0.8f)]
    public void Wheel_zooms_toward_the_cursor(float notches, float scale)
    {
        var f = new ZoomFixture();
        var cursor = new Vector2(150, 300);
        var under = f.View.PictureAt(cursor);

        f.Wheel(cursor, notches);

        Assert.Equal(scale, f.View.CurrentScale, 4);
        Assert.True(Vector2.Distance(cursor, f.ScreenOf(under)) < 0.05f);
        Assert.Equal([f.View.CurrentScale], f.Controller.ZoomChanges);
    }

    [Fact]
    public void Wheel_at_the_maximum_does_not_pan()
    {
        var f = new ZoomFixture();
        var cursor = new Vector2(150, 300);
        var under = f.View.PictureAt(cursor);
        // 200 notches would ask for 0.5 + 20, and the scale stops at 8. The position has to follow
        // the scale reached, not the one asked for, or the point would slip from under the cursor.
        f.Wheel(cursor, 200);
        Assert.Equal(8f, f.View.CurrentScale);
        Assert.True(Vector2.Distance(cursor, f.ScreenOf(under)) < 0.05f);
        var position = f.View.LocalPosition;
        f.Wheel(cursor, 5);
        Assert.Equal(position, f.View.LocalPosition);
    }

    [Fact]
    public void Wheel_cancels_a_zoom_move_but_not_a_recenter()
    {
        var f = new ZoomFixture();
        f.View.ZoomToPosition(new Vector3(300, 300, 0), 3f);
        f.Host.Step(3);
        // RestCentre is computed from the view as it is now, so in mid-move it gives the picture's
        // current centre, not the resting one.
        f.Wheel(f.RestCentre, 1);
        Assert.False(f.View.requestZoomToPosition);

        f.View.RecenterImage();
        f.Host.Step();
        f.Wheel(f.RestCentre, 1);
        // The recenter survives the wheel and must still end exactly at rest.
        Assert.True(f.View.requestCenterImage);
        Assert.True(f.Host.RunUntil(() => !f.View.requestCenterImage, 60));
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_and_gestures_resume()
    {
        var f = new ZoomFixture();
        f.View.ZoomToPosition(new Vector3(-500, 400, 0), 4f);
        f.Host.Step(5);
        bool called = false;
        f.View.RecenterImage(() => called = true);

        // 0.3 s at the fixed 1/60 s step.
        f.Host.Step(17);
        Assert.True(f.View.requestCenterImage);
        // 0.3 s are 18 frames: after 17 the move still runs, and this one ends it and calls the
        // callback. The replaced move must not carry on afterwards.
        f.Host.Step();
        Assert.False(f.View.requestCenterImage);
        Assert.False(f.View.requestZoomToPosition);
        Assert.True(called);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
        Assert.Equal(0.5f, f.View.CurrentScale);

        f.Down(0, inside);
        f.Drag(0, inside, inside + new Vector2(10, 0), 1);
        Assert.Equal(20, f.View.LocalPosition.X);
    }

    [Fact]
    public void A_zoom_move_reports_every_frame_and_a_recenter_from_rest_ends_at_once()
    {
        var f = new ZoomFixture();
        f.View.ZoomToPosition(new Vector3(100, -100, 0), 2f);
        f.Host.Step(30);
        Assert.Equal(30, f.Controller.ZoomChanges.Count);
        Assert.Equal(2f, f.Controller.ZoomChanges[^1]);
        Assert.False(f.View.requestZoomToPosition);
        // The chosen picture point is brought to the zone's centre, so the position is the point
        // negated and scaled: -(100, -100) * 2 = (-200, 200), without the resting offset of -65.
        Assert.Equal(new Vector3(-200, 200, 0), f.View.LocalPosition);

        // Already at rest, the recenter has nothing to move, yet its callback must run, and only
        // once.
        f.View.ResetPosition();
        int calls = 0;
        f.View.RecenterImage(() => calls++);
        f.Host.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void With_touches_disabled_the_picture_stays_but_clicks_still_pass()
    {
        var f = new ZoomFixture();
        f.View.DisableTouchListener();
        f.Down(0, inside);
        f.Drag(0, inside, inside + new Vector2(100, 0), 3);
        f.Up(0);
        f.Wheel(inside, 2);
        f.Host.Tap(inside);
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
        Assert.Equal(0.5f, f.View.CurrentScale);
        // The one click comes from the tap; the 100-pixel drag is no click even with touches
        // disabled.
        Assert.Single(f.Controller.Clicks);
    }

    [Fact]
    public void Ctrl_0_fits_the_picture_and_plus_minus_zoom()
    {
        var f = new ZoomFixture();
        f.Host.Input.InjectPointer(new Vector2(150, 300));
        f.Host.Input.InjectKeyDown(Key.Equal);
        f.Host.Step();
        f.Host.Input.InjectKeyUp(Key.Equal);
        // KeypadAdd is not released before Minus goes down. The scale still drops by a full 0.1,
        // from 0.7 to 0.6, so a held key does not step again on the next frame.
        f.Host.Input.InjectKeyDown(Key.KeypadAdd);
        f.Host.Step();
        Assert.Equal(0.7f, f.View.CurrentScale, 4);
        f.Host.Input.InjectKeyDown(Key.Minus);
        f.Host.Step();
        Assert.Equal(0.6f, f.View.CurrentScale, 4);

        f.Host.Input.InjectKeyDown(Key.LeftControl);
        f.Host.Input.InjectKeyDown(Key.Zero);
        f.Host.Step();
        // Fitting is an animated move, so the test waits up to 60 frames for it to end.
        Assert.True(f.Host.RunUntil(() => !f.View.requestCenterImage, 60));
        Assert.Equal(new Vector3(0, -65, 0), f.View.LocalPosition);
        Assert.Equal(0.5f, f.View.CurrentScale);
    }

    [Fact]
    public void A_press_with_space_held_pans_and_never_fills()
    {
        var f = new ZoomFixture();
        f.Host.Input.InjectKeyDown(Key.Space);
        f.Host.Tap(inside);
        Assert.Empty(f.Controller.Clicks);
        f.Host.Input.InjectKeyUp(Key.Space);
        // The release needs a frame of its own, so that the next tap starts without space held.
        f.Host.Step();
        f.Host.Tap(inside);
        Assert.Single(f.Controller.Clicks);
    }

    /// <summary>
    /// The shape decides, not the size or orientation: short side over long side is 0.75 for the
    /// first two windows, which rest at 0.6, and 0.45 and 0.5625 for the others, which rest at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 0.6f)]
    [InlineData(2048, 1536, 0.6f)]
    [InlineData(1080, 2400, 0.5f)]
    [InlineData(540, 960, 0.5f)]
    public void The_tablet_shape_rests_at_a_larger_scale(int w, int h, float scale)
    {
        var f = new ZoomFixture(w, h);
        Assert.Equal(scale, f.View.defaultInitScale);
        Assert.Equal(scale, f.View.CurrentScale);
    }

    [Fact]
    public void Drag_and_pinch_frames_allocate_nothing()
    {
        var f = new ZoomFixture();
        // Without a controller the recorder's growing lists cannot add to the count. The two
        // arrays are made up front and reused for the same reason.
        f.View.gameController = null;
        var one = new Touch[1];
        var two = new Touch[2];
        long allocated = 0;

        // A finger going down makes its record; the frames after it must not allocate.
        one[0] = new Touch(0, new Vector2(200, 400), Vector2.Zero, TouchPhase.Began);
        f.View.ProcessTouches(one);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 300; i++)
        {
            one[0] = new Touch(0, new Vector2(200 + i % 50, 400 + i % 30), new Vector2(1, 1), TouchPhase.Moved);
            f.View.ProcessTouches(one);
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;

        two[0] = new Touch(0, new Vector2(200, 400), Vector2.Zero, TouchPhase.Moved);
        two[1] = new Touch(1, new Vector2(300, 400), Vector2.Zero, TouchPhase.Began);
        f.View.ProcessTouches(two);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 300; i++)
        {
            // Twelve pixels a frame are enough to zoom, and the sign flips every 20 frames so that
            // both directions are measured.
            float spread = i % 40 < 20 ? 12 : -12;
            two[0] = new Touch(0, new Vector2(200, 400), new Vector2(-spread / 2, 0), TouchPhase.Moved);
            two[1] = new Touch(1, new Vector2(300, 400), new Vector2(spread / 2, 0), TouchPhase.Moved);
            f.View.ProcessTouches(two);
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the second loop really pinched; a view that ignored the touches would also
        // allocate nothing.
        Assert.True(f.View.startZoom);
        Assert.Equal(0, allocated);
    }
}
