using System.Numerics;
using Tintabloom.Data;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Room under the finished picture in the stacked layout: the card's top is 448 above the bottom edge.</summary>
    public const float FINISH_STACK_HEIGHT = 472;

    /// <summary>Distance between the centres of neighbouring finish buttons.</summary>
    public const float FINISH_BUTTON_STEP = 250;

    /// <summary>Where the finish buttons wait, below the bottom edge (bottom-anchored, y down).</summary>
    public const float FINISH_BUTTON_HIDDEN_Y = 160;

    /// <summary>Width and height of the card over two rows of buttons when they stand beside the picture.</summary>
    public static readonly Vector2 FINISH_COLUMN_SIZE = new(520, 626);

    // Inside that column, from its top: the card's middle, the first row of buttons' middle, and the row pitch.
    private const float COLUMN_CARD_MIDDLE = 48, COLUMN_FIRST_ROW = 261, COLUMN_ROW_STEP = 260;

    /// <summary>Space between the picture and the column beside it.</summary>
    public const float FINISH_COLUMN_GAP = 48;

    /// <summary>The finish layout is in force: the picture fits the room the card and the buttons leave.</summary>
    public bool finishLayoutOn;

    /// <summary>The card and the buttons stand in a column beside the picture (a wide, low window) instead of under it.</summary>
    public bool finishBeside;

    private Vector2 finishLayoutCanvas;

    // A wide window gives the picture the window's height and puts the card and buttons beside it when that makes the
    // picture clearly larger; otherwise (and always on a portrait window) they stay under it, as on a phone.
    private bool ChooseBeside(Vector2 canvas, float top, float bottom, float cap)
    {
        if (canvas.X <= canvas.Y) return false;
        float under = Math.Min(canvas.X, canvas.Y - top - bottom - FINISH_STACK_HEIGHT) - 2 * FIT_MARGIN;
        return Math.Min(BesideSide(canvas), cap) > Math.Min(under, cap) * 1.1f;
    }

    // Beside the column the picture may take the top bar's height too: only the hashtag, above the column, is there.
    private float BesideSide(Vector2 canvas) =>
        Math.Min(canvas.X - 2 * FIT_MARGIN - FINISH_COLUMN_GAP - FINISH_COLUMN_SIZE.X,
            canvas.Y - topPaddingSafeArea - bottomPaddingSafeArea - 4 * FIT_MARGIN);

    /// <summary>
    /// Lays out the finish screen for the window's present size: the picture's zone, its fit, the card, the four
    /// buttons (resting below the bottom edge, or at their places once shown), the stop button and the hashtag.
    /// <paramref name="keepOnScreen"/>: the picture stays where it is on screen (a recenter move brings it to its
    /// place); otherwise it goes to rest at once.
    /// </summary>
    public void ApplyFinishLayout(bool keepOnScreen)
    {
        finishLayoutOn = true;
        Root.LayoutNow();
        var canvas = Root.Rect.Size;
        finishLayoutCanvas = canvas;
        float top = TOP_PANEL_HEIGHT + topPaddingSafeArea, bottom = bottomPaddingSafeArea;
        // The picture never rests larger on the finish screen than it did in play.
        float cap = (Util.IsTablet() ? uiZoomImage.tabletInitScale : uiZoomImage.phoneInitScale) * DEFAULT_IMAGE_SIZE;
        finishBeside = ChooseBeside(canvas, top, bottom, cap);

        var before = pnlTouchZone.ScreenRect.Center;
        if (finishBeside) LayoutFinishBeside(canvas, top, bottom, cap);
        else LayoutFinishStacked(canvas, top, bottom);
        // The picture may reach past its zone while it zooms out; at rest it lies inside.
        pnlTouchZone.ClipChildren = false;
        FitRestingScale();
        var shift = (before - pnlTouchZone.ScreenRect.Center) / Math.Max(Root.Scale, 1e-4f);

        if (keepOnScreen || uiZoomImage.requestCenterImage)
        {
            uiZoomImage.ShiftBy(new Vector2(shift.X, -shift.Y));
            if (uiZoomImage.requestCenterImage) uiZoomImage.RecenterImage(uiZoomImage.recenterFinishedCallback);
        }
        else uiZoomImage.ResetToInitialScale();
    }

    // Under the picture: the card 250 above the anchor and the row of buttons sliding up to it, as on a phone.
    private void LayoutFinishStacked(Vector2 canvas, float top, float bottom)
    {
        SetVerticalInsets(pnlTouchZone, top, bottom + FINISH_STACK_HEIGHT);
        float step = Math.Min(FINISH_BUTTON_STEP, (canvas.X - 2 * FIT_MARGIN - buttonSave.Size.X) / 3);
        var row = new[] { buttonSave, buttonShare, buttonInstagram, buttonNext };
        anchorObject.AnchoredPosition = new Vector2(0, -150 - bottom);
        for (int i = 0; i < row.Length; i++)
        {
            var hidden = new Vector2((i - 1.5f) * step, FINISH_BUTTON_HIDDEN_Y);
            int distance = (int)(-anchorObject.AnchoredPosition.Y - -hidden.Y);
            row[i].Place(hidden, distance, finishPanelShown);
        }
        pnlMessage.AnchoredPosition = new Vector2(0, anchorObject.AnchoredPosition.Y - 250);
        buttonStop.Anchor = Engine.UI.Anchors.At(0.5f, 1);
        buttonStop.AnchoredPosition = new Vector2(0, -130 - bottom);
        buttonCopyHashtag.AnchoredPosition = new Vector2(0, buttonCopyHashtag.AnchoredPosition.Y);
        dialogs.toastCenterX = 0;
        dialogs.toastBottomMargin = TOAST_BOTTOM_MARGIN;
        PlaceChoicePanel(Engine.UI.Anchors.Bottom, new Vector2(0.5f, 1), new Vector2(0, -40));
    }

    // Beside the picture: the picture and a column (card over two rows of buttons) share the window's width, centred
    // together; the column stands level with the picture's middle.
    private void LayoutFinishBeside(Vector2 canvas, float top, float bottom, float cap)
    {
        float side = Math.Min(BesideSide(canvas), cap);
        var column = FINISH_COLUMN_SIZE;
        float left = (canvas.X - (side + FINISH_COLUMN_GAP + column.X)) / 2;
        float zoneTop = topPaddingSafeArea + FIT_MARGIN, zoneBottom = bottom + FIT_MARGIN;
        float middle = (zoneTop + canvas.Y - zoneBottom) / 2;

        // The zone: the picture's width plus its margins, the window's height less a margin at each edge.
        pnlTouchZone.AnchorMin = Vector2.Zero;
        pnlTouchZone.AnchorMax = new Vector2(0, 1);
        pnlTouchZone.SizeDelta = new Vector2(side + 2 * FIT_MARGIN, -(zoneTop + zoneBottom));
        pnlTouchZone.AnchoredPosition = new Vector2(left - FIT_MARGIN + (side + 2 * FIT_MARGIN) / 2, (zoneTop - zoneBottom) / 2);

        // Column positions: x from the window's centre, y from the bottom edge (bottom-anchored nodes, y down).
        float columnX = left + side + FINISH_COLUMN_GAP + column.X / 2 - canvas.X / 2;
        float columnTop = Math.Max(top, middle - column.Y / 2);
        float FromBottom(float y) => -(canvas.Y - y);
        pnlMessage.AnchoredPosition = new Vector2(columnX, FromBottom(columnTop + COLUMN_CARD_MIDDLE));
        anchorObject.AnchoredPosition = new Vector2(columnX, FromBottom(columnTop + COLUMN_FIRST_ROW));
        // Every button slides the same way up from below the bottom edge, so a column keeps its spacing as it comes
        // in. Each column's upper button starts no later than the one under it (replay, then share and next, then
        // save), so no button passes over another: share over save, replay over next.
        var grid = new[] { (buttonShare, 0, 0), (buttonInstagram, 1, 0), (buttonSave, 0, 1), (buttonNext, 1, 1) };
        int slide = (int)(canvas.Y - (columnTop + COLUMN_FIRST_ROW) + FINISH_BUTTON_HIDDEN_Y);
        foreach (var (button, col, row) in grid)
        {
            float y = columnTop + COLUMN_FIRST_ROW + row * COLUMN_ROW_STEP;
            var hidden = new Vector2(columnX + (col - 0.5f) * FINISH_BUTTON_STEP, FromBottom(y) + slide);
            button.Place(hidden, slide, finishPanelShown);
        }
        buttonStop.Anchor = Engine.UI.Anchors.At(0.5f, 1);
        buttonStop.AnchoredPosition = new Vector2(columnX, FromBottom(middle));
        buttonCopyHashtag.AnchoredPosition = new Vector2(columnX, buttonCopyHashtag.AnchoredPosition.Y);
        // Toasts over the foot of the picture, never over the column.
        dialogs.toastCenterX = left + side / 2 - canvas.X / 2;
        dialogs.toastBottomMargin = zoneBottom + 2 * FIT_MARGIN;
        // The save and share choice: a dialog in the middle rather than a sheet across picture and column.
        PlaceChoicePanel(Engine.UI.Anchors.Center, new Vector2(0.5f, 0.5f), Vector2.Zero);
    }

    private void PlaceChoicePanel(Engine.UI.Anchors anchor, Vector2 pivot, Vector2 position)
    {
        pnlMoreControl.Anchor = anchor;
        pnlMoreControl.Pivot = pivot;
        pnlMoreControl.AnchoredPosition = position;
    }

    // The window changed size while the finish screen shows: lay it out again.
    private void RelayoutFinishAfterResize()
    {
        if (finishLayoutOn && Root.Rect.Size != finishLayoutCanvas) ApplyFinishLayout(keepOnScreen: false);
    }
}
