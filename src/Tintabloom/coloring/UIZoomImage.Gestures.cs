using System.Numerics;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

public sealed partial class UIZoomImage
{
    // Lists reused every frame, sized for ten fingers, so that gestures allocate nothing.
    private const int FINGERS = 10;
    private List<TouchInfo> spareTouchInfos = new(FINGERS);
    private readonly List<Touch> currentTouches = new(FINGERS);
    private readonly List<Touch> newTouches = new(FINGERS);

    /// <summary>Fingers known to the view: those that went down in earlier frames and are still down.</summary>
    public List<TouchInfo> listActiveTouch = new(FINGERS);

    /// <summary>A one-finger drag is in progress.</summary>
    public bool startDrag;

    /// <summary>A pinch is in progress.</summary>
    public bool startZoom;

    /// <summary>Finger position on the previous drag frame, in window pixels (z always 0).</summary>
    public Vector3 startPosition;

    /// <summary>The first accepted finger of this frame.</summary>
    public Touch touch0;

    /// <summary>The second accepted finger of this frame.</summary>
    public Touch touch1;

    /// <summary>Counter of still frames during a pinch.</summary>
    public int frameDelayProgress;

    private Node Zone => touchZone ?? Parent ?? this;

    /// <summary>One frame of gesture processing over the frame's touches (lifted fingers are ignored):
    /// one accepted finger drags, two pinch, none or three and more end what was in progress.</summary>
    public void ProcessTouches(IReadOnlyList<Touch> touches)
    {
        int n = ValidateTouches(touches);
        if (n == 1) Drag();
        else if (n == 2) Pinch();
        else
        {
            if (startDrag)
            {
                startDrag = false;
                gameController?.OnEndDrag(CurrentScale);
            }
            if (startZoom) EndPinch();
        }
    }

    // Tracks fingers by id; a finger is accepted for its whole life when it went down inside the zone.
    private int ValidateTouches(IReadOnlyList<Touch> touches)
    {
        currentTouches.Clear();
        newTouches.Clear();
        var known = spareTouchInfos;
        known.Clear();
        var zone = Zone;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended) continue;
            var info = FindTouchInfo(t.FingerId);
            if (info == null)
            {
                info = new TouchInfo { touchID = t.FingerId, startPosition = t.Position, accepted = zone.ContainsScreenPoint(t.Position) };
                known.Add(info);
                if (info.accepted) newTouches.Add(t);
            }
            else if (info.accepted)
            {
                currentTouches.Add(t);
            }
        }
        foreach (var old in listActiveTouch)
            if (IsDown(touches, old.touchID)) known.Add(old);
        spareTouchInfos = listActiveTouch;
        listActiveTouch = known;

        currentTouches.AddRange(newTouches);
        if (currentTouches.Count >= 1) touch0 = currentTouches[0];
        if (currentTouches.Count >= 2) touch1 = currentTouches[1];
        int accepted = 0;
        foreach (var info in listActiveTouch) if (info.accepted) accepted++;
        return accepted;
    }

    private TouchInfo? FindTouchInfo(int fingerId)
    {
        foreach (var info in listActiveTouch) if (info.touchID == fingerId) return info;
        return null;
    }

    private static bool IsDown(IReadOnlyList<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId && touches[i].Phase != TouchPhase.Ended) return true;
        return false;
    }

    private void Drag()
    {
        if (!startDrag)
        {
            // The first frame only records where the finger is.
            startDrag = true;
        }
        else
        {
            // Finger movement is measured in parent units so that the picture follows the finger at any canvas scale.
            var delta = ParentPointAt(touch0.Position) - ParentPointAt(new Vector2(startPosition.X, startPosition.Y));
            View.DragBy(delta, Zone.Rect.Size, DRAG_PADDING);
            Apply();
        }
        startPosition = new Vector3(touch0.Position, 0);
        if (startZoom) EndPinch();
    }

    private void Pinch()
    {
        startDrag = false;
        float change = ZoomViewState.PinchChange(touch0.Position, touch1.Position, touch0.DeltaPosition, touch1.DeltaPosition);
        if (MathF.Abs(change) > ZoomViewState.PINCH_DEAD_ZONE)
        {
            if (!startZoom)
            {
                startZoom = true;
                gameController?.OnStartZoom();
            }
            frameDelayProgress = 0;
            var pivot = PictureAt((touch0.Position + touch1.Position) / 2);
            if (View.PinchBy(change, pivot)) Apply();
        }
        else if (startZoom)
        {
            frameDelayProgress = (frameDelayProgress + 1) % TOTAL_FRAME_DELAY;
            if (frameDelayProgress == 0) EndPinch();
        }
    }

    // The controller walks every label on a zoom change, so it hears of a pinch only when it ends.
    private void EndPinch()
    {
        startZoom = false;
        gameController?.OnZoomChanged(CurrentScale);
    }
}
