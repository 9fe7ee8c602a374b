using Tintabloom.Engine.UI;
using Tintabloom.Engine.UI.Events;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Seconds a palette button is held before it shows where its colour's regions are.</summary>
    public const float LONG_PRESS_SECONDS = 0.5f;

    /// <summary>Seconds the finder stays after a long press (while more than a few regions are left).</summary>
    public const float REVEAL_SECONDS = 5f;

    /// <summary>Seconds of one pulse of the rings, and how long they pulse before they rest (a whole number of pulses).</summary>
    public const float PULSE_PERIOD = 1.4f, PULSE_SECONDS = 7 * PULSE_PERIOD;

    /// <summary>The layer over the picture that holds the finder's rings and arrows.</summary>
    public Node finderLayer = null!;

    /// <summary>The marks shown now (empty while the finder is hidden).</summary>
    public List<FinderMark> finderMarks = new();

    /// <summary>The ring and arrow nodes, reused from frame to frame; only the first ones are active.</summary>
    public readonly List<FinderRing> finderRings = new();
    public readonly List<FinderArrow> finderArrows = new();

    private UIColor? revealColor;
    private double revealUntil = double.NegativeInfinity;
    private PointerEvent? longPress;
    private double pulseStart;
    private (UIColor? color, int left, bool revealed) finderState;

    private double Now => Time.RealTime;

    private void BuildFinder()
    {
        finderLayer = new Node { Name = "finderLayer", Anchor = Anchors.Center, SizeDelta = System.Numerics.Vector2.Zero };
        pnlTouchZone.Children.Add(finderLayer);
    }

    /// <summary>The colour whose regions the finder shows now, or null: the selected colour while it has a few
    /// regions left, or for a while after a long press on its button.</summary>
    public UIColor? FinderColor()
    {
        if (!gamePlaying || currentSelectedColor is not { } color || color.IsComplete) return null;
        if (color.totalItem - color.finishedItem <= RegionFinder.FEW_LEFT) return color;
        return revealColor == color && Now < revealUntil ? color : null;
    }

    /// <summary>Shows the finder of a palette button's colour, selecting the colour first (a long press).</summary>
    public void OnColorLongPressed(UINumberController button)
    {
        if (button.IsDestroyed || button.uiColor == null || !gamePlaying) return;
        if (!button.isSelected) OnColorSelected(button);
        revealColor = button.uiColor;
        revealUntil = Now + REVEAL_SECONDS;
        pulseStart = Now;
    }

    /// <summary>Moves the view (animated, at the current zoom) so that a mark's nearest region is in its centre.</summary>
    public void MoveViewToMark(FinderMark mark)
    {
        if (!gamePlaying || mark.regions.Count == 0) return;
        uiZoomImage.ZoomToPosition(mark.Target.startPosition, CurrentZoomScale);
    }

    private void UpdateFinder()
    {
        DetectLongPress();
        var color = FinderColor();
        if (color == null)
        {
            finderState = default;
            // Nothing shown stays nothing without a new list every frame.
            if (finderMarks.Count > 0) ShowMarks([]);
            return;
        }
        var state = (color, color.totalItem - color.finishedItem, revealColor == color && Now < revealUntil);
        // A change of what is shown pulses again; after a while the rings rest.
        if (state != finderState) pulseStart = Now;
        finderState = state;
        ShowMarks(RegionFinder.Locate(color.uiTextRegions.Where(r => !r.isFinished), uiZoomImage.LocalPosition, CurrentZoomScale, pnlTouchZone.Rect.Size));
    }

    /// <summary>0 at rest, up to 1 at the widest of a pulse.</summary>
    public float FinderPulse()
    {
        double t = Now - pulseStart;
        if (t < 0 || t >= PULSE_SECONDS) return 0f;
        return (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / PULSE_PERIOD));
    }

    private void ShowMarks(List<FinderMark> marks)
    {
        finderMarks = marks;
        float pulse = FinderPulse();
        int rings = 0, arrows = 0;
        foreach (var m in marks)
        {
            if (m.isArrow) Take(finderArrows, arrows++, NewArrow).Place(m);
            else Take(finderRings, rings++, () => new FinderRing()).Place(m, pulse);
        }
        for (int i = rings; i < finderRings.Count; i++) finderRings[i].Active = false;
        for (int i = arrows; i < finderArrows.Count; i++) finderArrows[i].Active = false;
    }

    private T Take<T>(List<T> pool, int i, Func<T> make) where T : Node
    {
        if (i == pool.Count)
        {
            var made = make();
            pool.Add(made);
            finderLayer.Children.Add(made);
        }
        pool[i].Active = true;
        return pool[i];
    }

    private FinderArrow NewArrow()
    {
        var arrow = new FinderArrow();
        arrow.Clicked += () =>
        {
            if (arrow.mark != null) MoveViewToMark(arrow.mark);
        };
        return arrow;
    }

    // A press on a palette button that stays put for a while is a long press; the release after it still
    // clicks, which changes nothing as the colour is selected by then. Holding on keeps the finder shown.
    private void DetectLongPress()
    {
        if (longPress != null && Host.Events.Pressed.Contains(longPress))
        {
            revealUntil = Math.Max(revealUntil, Now + REVEAL_SECONDS);
            return;
        }
        longPress = null;
        foreach (var p in Host.Events.Pressed)
        {
            if (!p.EligibleForClick || p.Dragging || Now - p.PressTime < LONG_PRESS_SECONDS) continue;
            if (PaletteButtonOf(p.PressHit) is not { } button) continue;
            longPress = p;
            OnColorLongPressed(button);
            return;
        }
    }

    private UINumberController? PaletteButtonOf(Node? hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n is UINumberController b) return listColorController.items.Contains(b) ? b : null;
        return null;
    }
}
