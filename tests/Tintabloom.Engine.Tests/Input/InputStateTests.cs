/*
 * Feeds made-up touches, keys and wheel turns to a headless host and checks what one frame makes
 * of them. Injected input shows up with the next host.Step, so tests inject, step and then read; a
 * Step is one frame. The first tests read the input state itself, while the wheel tests put a
 * ScrollRect on the screen and read how far its content has moved.
 */
using System.Numerics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Two_injected_fingers_go_through_began_moved_stationary_and_ended_with_deltas()
    {
        var host = new HeadlessHost();
        host.Show(new TestScreen());
        var input = host.Input;
        input.InjectTouchDown(0, new Vector2(100, 100));
        input.InjectTouchDown(1, new Vector2(200, 100));
        host.Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        // Deltas are measured from the previous frame: 90 - 100 = -10 for finger 0 and 215 - 200 =
        // 15 for finger 1.
        input.InjectTouchMove(0, new Vector2(90, 100));
        input.InjectTouchMove(1, new Vector2(215, 100));
        host.Step();
        Assert.Equal(new Vector2(-10, 0), input.GetTouch(0)!.Value.DeltaPosition);
        Assert.Equal(new Vector2(15, 0), input.GetTouch(1)!.Value.DeltaPosition);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // A frame without new input turns Moved into Stationary, so the phases cannot simply be
        // kept from the last event.
        host.Step();
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        // The release carries no position, so the ended touch must keep the last one it had, (215,
        // 100).
        input.InjectTouchUp(1);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1)!.Value.Phase);
        Assert.Equal(new Vector2(215, 100), input.GetTouch(1)!.Value.Position);
        // An ended touch stays visible for one frame and is then removed, leaving finger 0.
        host.Step();
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void A_key_is_down_for_one_frame_and_held_until_released()
    {
        var host = new HeadlessHost();
        host.Show(new TestScreen());
        host.Input.InjectKeyDown(Key.LeftControl);
        host.Step();
        Assert.True(host.Input.GetKeyDown(Key.LeftControl));
        Assert.True(host.Input.Control);
        // GetKeyDown marks only the frame of the press, while GetKey stays true until the release.
        host.Step();
        Assert.False(host.Input.GetKeyDown(Key.LeftControl));
        Assert.True(host.Input.GetKey(Key.LeftControl));
        host.Input.InjectKeyUp(Key.LeftControl);
        host.Step();
        Assert.True(host.Input.GetKeyUp(Key.LeftControl));
        Assert.False(host.Input.GetKey(Key.LeftControl));
    }

    [Fact]
    public void The_wheel_over_a_scroll_view_scrolls_it_and_elsewhere_does_not()
    {
        var host = new HeadlessHost(1080, 1920);
        // The view covers y from 0 to 1000 on a screen 1920 high, so the pointer at 1500 misses it
        // and the one at 500 hits. Content of 5000 leaves 4000 to scroll.
        var scroll = new ScrollRect { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, SizeDelta = new Vector2(1080, 1000), MovementType = MovementType.Clamped };
        scroll.Content.SizeDelta = new Vector2(0, 5000);
        host.Show(new TestScreen(s => s.Root.Children.Add(scroll)));
        host.Input.InjectPointer(new Vector2(500, 1500));
        host.Input.InjectWheel(-1);
        host.Step();
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);
        host.Input.InjectPointer(new Vector2(500, 500));
        host.Input.InjectWheel(-2);
        host.Step();
        // A negative turn moves down the content, which raises its Y by one ScrollSensitivity per
        // unit turned.
        Assert.Equal(-2 * scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y, 2);
        // Far more than the two units scrolled so far; Clamped stops the content at its start
        // instead of letting Y go below 0.
        host.Input.InjectWheel(10);
        host.Step();
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Turning_the_wheel_towards_the_user_moves_a_sideways_view_towards_its_end()
    {
        var host = new HeadlessHost(1080, 1920);
        var chips = new ScrollRect { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, SizeDelta = new Vector2(1080, 120), Horizontal = true, Vertical = false, MovementType = MovementType.Clamped };
        // Anchored along the full height of the view at its left edge, so the SizeDelta height of
        // 0 below means as high as the view, and only the width of 4000 can scroll.
        chips.Content.Anchor = new Anchors(Vector2.Zero, new Vector2(0, 1));
        chips.Content.Pivot = Vector2.Zero;
        chips.Content.SizeDelta = new Vector2(4000, 0);
        host.Show(new TestScreen(s => s.Root.Children.Add(chips)));
        host.Input.InjectPointer(new Vector2(500, 60));
        host.Input.InjectWheel(-1);
        host.Step();
        // Sideways the sign is reversed: content moves left to show its end, so X becomes negative
        // for the same turn that raises Y in an upright view.
        Assert.Equal(-chips.ScrollSensitivity, chips.Content.AnchoredPosition.X, 2);
        Assert.Equal(0, chips.Content.AnchoredPosition.Y, 2);
        host.Input.InjectTouchDown(0, new Vector2(500, 60));
        host.Step();
        host.Input.InjectTouchMove(0, new Vector2(300, 60));
        host.Step();
        // The drag from 500 to 300 adds its full -200 to where the wheel left the content, with
        // nothing lost to a starting threshold.
        Assert.Equal(-chips.ScrollSensitivity - 200, chips.Content.AnchoredPosition.X, 1);
    }
}
