namespace Tintabloom.Coloring.Undo;

/// <summary>
/// The fills of this visit, newest last, and the steps undone since the last new fill. A new fill after an
/// undo drops the redo steps, as in any editor.
/// </summary>
public sealed class UndoHistory
{
    private readonly List<FillStep> done = new();
    private readonly List<FillStep> undone = new();
    private FillStep? open;

    /// <summary>True when there is a step to undo.</summary>
    public bool CanUndo => done.Count > 0;

    /// <summary>True when there is an undone step to fill again.</summary>
    public bool CanRedo => undone.Count > 0;

    /// <summary>Starts a step; the regions recorded until <see cref="End"/> undo together.</summary>
    public void Begin() => open ??= new FillStep();

    /// <summary>Adds a filled region to the open step (or to a step of its own when none is open).</summary>
    public void Record(FillStepRegion region)
    {
        bool single = open == null;
        Begin();
        open!.regions.Add(region);
        if (single) End();
    }

    /// <summary>Closes the open step; an empty one is dropped.</summary>
    public void End()
    {
        if (open == null) return;
        if (open.regions.Count > 0)
        {
            done.Add(open);
            undone.Clear();
        }
        open = null;
    }

    /// <summary>Takes the newest step off for undoing, or null.</summary>
    public FillStep? PopUndo()
    {
        if (done.Count == 0) return null;
        var step = done[^1];
        done.RemoveAt(done.Count - 1);
        undone.Add(step);
        return step;
    }

    /// <summary>Takes the newest undone step for filling again, or null.</summary>
    public FillStep? PopRedo()
    {
        if (undone.Count == 0) return null;
        var step = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        done.Add(step);
        return step;
    }

    /// <summary>Forgets everything (a new visit or the end of the picture).</summary>
    public void Clear()
    {
        done.Clear();
        undone.Clear();
        open = null;
    }
}
