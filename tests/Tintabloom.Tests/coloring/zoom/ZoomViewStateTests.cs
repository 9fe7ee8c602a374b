/*
 * Exercises the arithmetic of zooming and panning a picture without a window or input. A picture
 * point p sits in the parent at position + scale * p, and the tests check gestures and moves
 * against that relation. Wheel, pinch and drag act in a single call, while animated moves are
 * started once and then stepped frame by frame until a step reports the finish. Both kinds of move
 * share one state, so starting one must cancel the other.
 */
using System.Numerics;
using Tintabloom.Coloring;

namespace Tintabloom.Tests.Coloring.Zoom;

public sealed class ZoomViewStateTests
{
    private const float PADDING = 300;

    /// <summary>
    /// Sets only scale, position and resting height, so the zoom limits keep the type's defaults,
    /// which the tests below observe as 0.5 to 8 in x and y.
    /// </summary>
    private static ZoomViewState View(float scale = 1f, float x = 0, float y = 0, float restY = -65) => new()
    {
        scale = new Vector3(scale, scale, 1),
        position = new Vector3(x, y, 0),
        restingPositionY = restY,
    };

    // The parent point a picture point sits at.
    private static Vector2 ParentOf(ZoomViewState v, Vector2 picturePoint) =>
        new(v.position.X + v.scale.X * picturePoint.X, v.position.Y + v.scale.Y * picturePoint.Y);

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The cursor is computed from a known picture point, turned back into a pivot by
    /// ParentToPicture, and must still lie over that point after the zoom. This holds only if the
    /// position becomes cursor - newScale * pivot, whatever the sign of the notches.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 300f, -200f, 1f)]
    [InlineData(0.5f, 120f, -65f, -900f, 700f, 3f)]
    [InlineData(2.5f, -800f, 400f, 10f, 10f, -2f)]
    [InlineData(7.95f, 0f, 0f, 500f, 500f, 4f)]
    public void Wheel_keeps_the_picture_point_under_the_cursor(float scale, float x, float y, float px, float py, float notches)
    {
        var v = View(scale, x, y);
        var cursor = ParentOf(v, new Vector2(px, py));
        var pivot = v.ParentToPicture(cursor);

        v.ZoomBy(notches, pivot);

        AssertNear(cursor, ParentOf(v, new Vector2(px, py)));
    }

    /// <summary>
    /// From 7.95 at most 0.05 of scale is left, so the pan has to follow the clamped change and not
    /// the notches asked for. Already at a limit, the position must stay exactly as it was.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(7.95f, 5f)]
    public void Wheel_at_a_zoom_limit_does_not_pan_beyond_the_change_of_scale(float scale, float notches)
    {
        var v = View(scale, 100, -40);
        var pivot = new Vector2(600, -300);
        var cursor = ParentOf(v, pivot);

        v.ZoomBy(notches, pivot);

        Assert.InRange(v.scale.X, 0.5f, 8f);
        AssertNear(cursor, ParentOf(v, pivot));
        if (scale is 8f or 0.5f) Assert.Equal(new Vector3(100, -40, 0), v.position);
    }

    [Theory]
    [InlineData(0.05f, 1.05f)]
    [InlineData(-0.02f, 0.98f)]
    [InlineData(0.2f, 1.2f)]
    public void Pinch_scales_about_the_pivot(float change, float expectedScale)
    {
        var v = View(1f, 30, 20);
        var pivot = new Vector2(-400, 250);
        var before = ParentOf(v, pivot);

        Assert.True(v.PinchBy(change, pivot));

        Assert.Equal(expectedScale, v.scale.X, 5);
        AssertNear(before, ParentOf(v, pivot));
    }

    [Fact]
    public void Spreading_at_the_maximum_changes_nothing()
    {
        var v = View(8f, 50, 60);
        Assert.False(v.PinchBy(0.3f, new Vector2(200, 200)));
        Assert.Equal(new Vector3(8, 8, 1), v.scale);
        Assert.Equal(new Vector3(50, 60, 0), v.position);
    }

    [Theory]
    [InlineData(0.1f, 0.5f, 1f)]
    [InlineData(3f, 3f, 3f)]
    [InlineData(20f, 8f, 8f)]
    public void Scales_clamp_to_the_limits(float desired, float expectedXy, float expectedZ)
    {
        var v = View();
        var clamped = v.ClampDesiredScale(new Vector3(desired));
        Assert.Equal(new Vector3(expectedXy, expectedXy, expectedZ), clamped);
    }

    /// <summary>
    /// The upper limit is initialScale * maxZoom per component: 0.5 * 8 = 4 in x and y, 1 * 8 = 8
    /// in z. The lower limit in x and y is here the tablet scale 0.6, not the smaller initial 0.5.
    /// </summary>
    [Fact]
    public void Limits_follow_the_initial_scale_and_the_tablet_scale()
    {
        var v = new ZoomViewState { initialScale = new Vector3(0.5f, 0.5f, 1), defaultInitScale = 0.6f, maxZoom = 8 };
        Assert.Equal(new Vector3(4, 4, 8), v.ClampDesiredScale(new Vector3(100)));
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), v.ClampDesiredScale(new Vector3(0)));
    }

    /// <summary>
    /// Each limit is half the absolute difference between zone and scaled picture, plus the
    /// padding: at scale 0.5 it is (1080 - 1024) / 2 + 300 = 328, at scale 4 it is (8192 - 1080) /
    /// 2 + 300 = 3856.
    /// </summary>
    public static TheoryData<float, float, float, float> DragBoundCases => new()
    {
        // zone width, zone height, scale, expected limit x (the picture is 2048 wide, padding 300)
        { 1080, 1500, 0.5f, 328 },
        { 1080, 1500, 1f, 784 },
        { 1536, 1300, 0.6f, 453.6f },
        { 1080, 1500, 4f, 3856 },
        { 2200, 900, 0.5f, 888 },
    };

    [Theory]
    [MemberData(nameof(DragBoundCases))]
    public void Dragging_far_stops_at_the_limit_and_can_come_back_at_once(float w, float h, float scale, float limitX)
    {
        var v = View(scale);
        var zone = new Vector2(w, h);
        float limitY = MathF.Abs((h - scale * 2048) / 2) + PADDING;

        // A hundred drags of 200 units cover 20000, well past the largest limit, 3856.
        for (int i = 0; i < 100; i++) v.DragBy(new Vector2(200, -200), zone, PADDING);
        Assert.Equal(limitX, v.position.X, 3);
        Assert.Equal(-limitY, v.position.Y, 3);

        // No overshoot may be stored up: the first 5 units back must move the picture at once.
        v.DragBy(new Vector2(-5, 5), zone, PADDING);
        Assert.Equal(limitX - 5, v.position.X, 3);
        Assert.Equal(-limitY + 5, v.position.Y, 3);
    }

    /// <summary>
    /// The limit is 784 here. Dragging outward from 5000 pulls the picture back to 784, while
    /// dragging inward by 10 gives 4990 without a jump.
    /// </summary>
    [Fact]
    public void A_picture_beyond_the_limit_moves_inward_freely_but_not_further_out()
    {
        var v = View(1f, 5000, 0);
        var zone = new Vector2(1080, 1500);
        v.DragBy(new Vector2(10, 0), zone, PADDING);
        Assert.Equal(784, v.position.X);
        v.position = new Vector3(5000, 0, 0);
        v.DragBy(new Vector2(-10, 0), zone, PADDING);
        Assert.Equal(4990, v.position.X);
    }

    /// <summary>
    /// A part frame counts as a whole one: 0.3 / 0.25 = 1.2 gives 2. Zero, negative or NaN input
    /// gives 1, so the count can still serve as a divisor.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, 18)]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(0.5f, 1f / 30f, 15)]
    [InlineData(0.3f, 0.25f, 2)]
    [InlineData(0.3f, 0f, 1)]
    [InlineData(0f, 1f / 60f, 1)]
    [InlineData(-1f, 1f / 60f, 1)]
    [InlineData(0.3f, float.NaN, 1)]
    [InlineData(0.3f, -0.1f, 1)]
    public void Move_frame_counts_are_at_least_one(float duration, float frameDuration, int frames)
    {
        Assert.Equal(frames, ZoomViewState.MoveFrameCount(duration, frameDuration));
    }

    /// <summary>
    /// Returns the 1-based number of the step that reported the finish, or -1 after max steps.
    /// Earlier steps must report Advanced, so a wrong kind of finish fails here.
    /// </summary>
    private static int FramesUntilDone(ZoomViewState v, ZoomMoveStep done, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            var step = v.StepMove();
            if (step == done) return i;
            Assert.Equal(ZoomMoveStep.Advanced, step);
        }
        return -1;
    }

    /// <summary>
    /// The uneven start values make per-frame steps inexact, so the exact comparisons below demand
    /// that the move lands on the rest values without accumulated rounding.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 18)]
    [InlineData(1f / 30f, 9)]
    [InlineData(0f, 1)]
    public void Recenter_ends_at_rest_in_its_frame_count(float frameDuration, int frames)
    {
        var v = View(3.7f, 913.3f, -271.9f);
        v.StartRecenter(0.3f, frameDuration);

        Assert.Equal(frames, FramesUntilDone(v, ZoomMoveStep.RecenterFinished));
        Assert.Equal(new Vector3(0, -65, 0), v.position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), v.scale);
        Assert.False(v.IsMoving);
        Assert.Equal(ZoomMoveStep.None, v.StepMove());
    }

    [Fact]
    public void Recenter_from_rest_finishes_on_the_first_frame()
    {
        var v = View(0.5f, 0, -65);
        v.StartRecenter(0.3f, 1f / 60f);
        Assert.Equal(ZoomMoveStep.RecenterFinished, v.StepMove());
    }

    [Theory]
    [InlineData(1f / 60f, 30)]
    [InlineData(0f, 1)]
    public void Zoom_to_position_brings_the_point_to_the_centre_in_its_frame_count(float frameDuration, int frames)
    {
        var v = View(0.5f, 0, -65);
        v.StartZoomToPosition(new Vector3(-311, 517, 0), 2.3f, 0.5f, frameDuration);

        Assert.Equal(frames, FramesUntilDone(v, ZoomMoveStep.ZoomFinished));
        Assert.Equal(2.3f, v.scale.X);
        AssertNear(Vector2.Zero, ParentOf(v, new Vector2(-311, 517)));
    }

    /// <summary>
    /// The larger of the current and the asked scale is the target, so 3 stays and the scale step
    /// is 0. The position ends at -3 * (100, 50).
    /// </summary>
    [Fact]
    public void Zoom_to_position_below_the_current_scale_only_pans()
    {
        var v = View(3f, 0, 0);
        v.StartZoomToPosition(new Vector3(100, 50, 0), 1.2f, 0.5f, 1f / 60f);
        Assert.Equal(3f, v.targetScale);
        Assert.Equal(0f, v.stepScale);
        FramesUntilDone(v, ZoomMoveStep.ZoomFinished);
        Assert.Equal(3f, v.scale.X);
        Assert.Equal(new Vector3(-300, -150, 0), v.position);
    }

    [Theory]
    [InlineData(8.3f, 8f)]
    [InlineData(40f, 8f)]
    public void Zoom_to_position_never_passes_the_maximum(float asked, float reached)
    {
        var v = View(0.5f);
        v.StartZoomToPosition(new Vector3(10, 10, 0), asked, 0.5f, 1f / 60f);
        Assert.Equal(reached, v.targetScale);
        FramesUntilDone(v, ZoomMoveStep.ZoomFinished);
        Assert.Equal(reached, v.scale.X);
        Assert.Equal(new Vector3(-10 * reached, -10 * reached, 0), v.position);
    }

    /// <summary>
    /// Ten steps leave the view midway through the zoom. The recenter counts a full 18 frames from
    /// there, not the remainder of the old move.
    /// </summary>
    [Fact]
    public void A_recenter_started_during_a_zoom_move_replaces_it()
    {
        var v = View(0.5f, 0, -65);
        v.StartZoomToPosition(new Vector3(400, 400, 0), 4f, 0.5f, 1f / 60f);
        for (int i = 0; i < 10; i++) v.StepMove();

        v.StartRecenter(0.3f, 1f / 60f);

        Assert.False(v.requestZoomToPosition);
        Assert.Equal(18, FramesUntilDone(v, ZoomMoveStep.RecenterFinished));
        Assert.Equal(new Vector3(0, -65, 0), v.position);
        Assert.Equal(0.5f, v.scale.X);
    }

    /// <summary>
    /// The last StepMove must give None, which shows that the abandoned recenter does not resume
    /// after the zoom.
    /// </summary>
    [Fact]
    public void A_zoom_move_started_during_a_recenter_replaces_it()
    {
        var v = View(5f, 1200, 800);
        v.StartRecenter(0.3f, 1f / 60f);
        for (int i = 0; i < 5; i++) v.StepMove();

        v.StartZoomToPosition(new Vector3(-200, 100, 0), 6f, 0.5f, 1f / 60f);

        Assert.False(v.requestCenterImage);
        Assert.Equal(30, FramesUntilDone(v, ZoomMoveStep.ZoomFinished));
        Assert.Equal(6f, v.scale.X);
        Assert.Equal(new Vector3(1200, -600, 0), v.position);
        Assert.Equal(ZoomMoveStep.None, v.StepMove());
    }

    /// <summary>
    /// Subtracting the deltas gives the earlier finger positions: with -10 and 10 they were 380
    /// apart and are now 400, so the change is 20 / 1000 = 0.02. Fingers moving together by (3, 3)
    /// keep their spread and give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(-10f, 0f, 10f, 0f, 0.02f)]
    [InlineData(-4f, 0f, 4f, 0f, 0.008f)]
    [InlineData(5f, 0f, -5f, 0f, -0.01f)]
    [InlineData(3f, 3f, 3f, 3f, 0f)]
    public void Pinch_change_is_the_spread_change_in_thousandths(float d0x, float d0y, float d1x, float d1y, float expected)
    {
        // Fingers 400 pixels apart on a horizontal line after this frame's movement.
        var p0 = new Vector2(100, 500);
        var p1 = new Vector2(500, 500);
        Assert.Equal(expected, ZoomViewState.PinchChange(p0, p1, new Vector2(d0x, d0y), new Vector2(d1x, d1y)), 5);
    }
}
