using Tintabloom.Coloring.Fill;
using Tintabloom.Coloring.Undo;
using Tintabloom.Data;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.UI;
using Tintabloom.Media;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>The fills of this visit that undo and redo walk through.</summary>
    public readonly UndoHistory undoHistory = new();

    /// <summary>The top bar's undo button (shown while there is something to undo).</summary>
    public Button buttonUndo = null!;

    /// <summary>True while a fill can be undone: only during play, never once the picture is finished.</summary>
    public bool CanUndo => gamePlaying && undoHistory.CanUndo;

    /// <summary>True while an undone fill can be filled again.</summary>
    public bool CanRedo => gamePlaying && undoHistory.CanRedo;

    private void BuildUndoButton()
    {
        buttonUndo = RoundButton("undo", new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-90 - 3 * TOP_BUTTON_STEP, 0));
        buttonUndo.Clicked += OnButtonUndoClicked;
        buttonUndo.Active = false;
        topControlPanel.Children.Add(buttonUndo);
    }

    /// <summary>The undo button.</summary>
    public void OnButtonUndoClicked()
    {
        SoundManager.PlayButtonClicked();
        Undo();
    }

    // Ctrl+Z undoes; Ctrl+Shift+Z or Ctrl+Y fills again.
    private void HandleUndoKeys()
    {
        var input = Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (!ctrl) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Z))
        {
            if (shift) Redo();
            else Undo();
        }
        else if (input.GetKeyDown(Key.Y)) Redo();
    }

    private void RefreshUndoButton()
    {
        if (buttonUndo != null) buttonUndo.Active = CanUndo;
    }

    /// <summary>The pixels a fill of this region will cover, remembered before it paints.</summary>
    private PixelPatch CaptureBeforeFill(UITextRegion region, Point seed, uint code)
    {
        var texture = originMaskTexture!;
        bool v2 = currentGameData!.IsVersion2;
        if (regionRuns.TryGetRegion(code, seed, out var runs)) return PixelPatch.Capture(texture, runs, expandWidth: !v2);
        // Runs not known yet: the region's box (top-left coordinates), one pixel wider each way for the widened fill.
        var box = region.region;
        int top = DEFAULT_IMAGE_SIZE - 1 - (box.y + box.height);
        return PixelPatch.CaptureRect(texture, box.x - 1, top - 1, box.width + 3, box.height + 3);
    }

    private void RecordFill(UITextRegion region, UIColor color, PixelPatch before)
    {
        if (listFinishedPiece.Count == 0) return;
        undoHistory.Record(new FillStepRegion(region, color, listFinishedPiece[^1], before));
        RefreshUndoButton();
    }

    /// <summary>Takes back the newest fill (all of a magic at once): pixels, counts, palette button and label.</summary>
    public bool Undo()
    {
        if (!CanUndo || originMaskTexture == null) return false;
        var step = undoHistory.PopUndo()!;
        UIColor? last = null;
        for (int i = step.regions.Count - 1; i >= 0; i--)
        {
            var e = step.regions[i];
            e.Before.Restore(originMaskTexture);
            int at = listFinishedPiece.LastIndexOf(e.Piece);
            if (at >= 0) listFinishedPiece.RemoveAt(at);
            e.Region.isFinished = false;
            e.Region.OnZoomChanged(CurrentZoomScale);
            if (!e.Region.isPending)
            {
                e.Region.isPending = true;
                uiTextRegions.Add(e.Region);
            }
            totalRegion = Math.Max(0, totalRegion - 1);
            bool wasComplete = e.Color.IsComplete;
            e.Color.finishedItem = Math.Max(0, e.Color.finishedItem - 1);
            if (wasComplete)
            {
                totalColorFinished = Math.Max(0, totalColorFinished - 1);
                RestoreColorButton(e.Color);
            }
            UpdateColorButton(e.Color);
            last = e.Color;
        }
        originMaskTexture.Apply();
        gameChanged = true;
        if (listFinishedPiece.Count == 0) emptiedPicture = currentGameData!.itemID;
        // An undo is progress too: the autosave writes it as it writes a fill.
        NoteFill();
        if (last?.colorButton is { } button && currentSelectedColor != last) OnColorSelected(button);
        RefreshUndoButton();
        return true;
    }

    /// <summary>Fills again the newest undone step, as the original taps did.</summary>
    public bool Redo()
    {
        if (!CanRedo || originMaskTexture == null || hintFillTexture == null) return false;
        var step = undoHistory.PopRedo()!;
        foreach (var e in step.regions)
        {
            if (e.Region.isFinished) continue;
            var seed = new Point(e.Piece.x, e.Piece.y);
            var code = e.Region.region.GetColor();
            FillRegion(e.Region, e.Color, seed, code, upload: false);
            e.Region.isFinished = true;
            e.Region.DestroyLabel();
            listFinishedPiece.Add(e.Piece);
            totalRegion++;
            e.Color.finishedItem++;
            if (e.Color.IsComplete) CompleteColorQuietly(e.Color);
            else UpdateColorButton(e.Color);
        }
        originMaskTexture.Apply();
        gameChanged = true;
        NoteFill();
        RefreshUndoButton();
        if (totalColorFinished >= uiColors.Count)
        {
            _ = Run(OnGameEnd, nameof(OnGameEnd));
            UpdateAchievement();
        }
        return true;
    }

    private void UpdateColorButton(UIColor color)
    {
        if (color.colorButton == null) return;
        color.colorButton.SetProgressText(color.finishedItem, color.totalItem);
        color.colorButton.SetProgress(color.finishedItem);
    }

    // A completed colour's button comes back at its place in palette order.
    private void RestoreColorButton(UIColor color)
    {
        if (color.colorButton != null) return;
        var button = new UINumberController();
        button.SetColorNumber(color);
        color.colorButton = button;
        button.Clicked += () => OnColorSelected(button);
        int before = 0;
        foreach (var c in uiColors)
        {
            if (c == color) break;
            if (c.colorButton != null) before++;
        }
        listColorController.InsertItem(button, before);
    }

    // Redo completing a colour: its button goes, without the end-of-colour sound or the automatic switch.
    private void CompleteColorQuietly(UIColor color)
    {
        if (color.colorButton != null)
        {
            if (currentSelectedColor == color) currentSelectedColor = null;
            listColorController.DestroyItem(color.colorButton);
            color.colorButton = null;
        }
        totalColorFinished++;
    }
}
