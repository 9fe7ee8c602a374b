using Tintabloom.Data;
using Tintabloom.Engine.UI;
using Tintabloom.Media;

namespace Tintabloom.Menu;

/// <summary>
/// The continue panel and the delete confirmation of a screen, and the flow between them: delete asks
/// first, then deletes the work the panel was opened for. Any view (grid, pack, pager) opens it with
/// <see cref="Open"/>; the screen answers <see cref="PlayRequested"/> by opening the picture.
/// </summary>
public sealed class ContinueOverlay : Node
{
    /// <summary>The sliding panel.</summary>
    public readonly PanelContinueController panelContinue = new();

    /// <summary>The confirmation.</summary>
    public readonly DialogConfirmDelete panelConfirmDelete = new();

    private GameData? pendingDelete;

    /// <summary>Continue (false) or replay (true) of the picked picture was chosen.</summary>
    public event Action<GameData, bool>? PlayRequested;

    /// <summary>Builds the overlay over the whole screen.</summary>
    public ContinueOverlay()
    {
        Name = "continue overlay";
        Anchor = Anchors.Stretch;
        SizeDelta = System.Numerics.Vector2.Zero;
        RaycastTarget = false;
        Children.Add(panelContinue);
        Children.Add(panelConfirmDelete);
        panelContinue.PlayRequested += (g, replay) => PlayRequested?.Invoke(g, replay);
        panelContinue.DeleteRequested += (g, _) => PanelContinue_ButtonDeleteClicked(g);
        panelConfirmDelete.GoClicked += DialogConfirmDelete_GoClicked;
        panelConfirmDelete.CancelClicked += DialogConfirmDelete_CancelClicked;
    }

    /// <summary>Offers continue, replay or delete for a record that has a work.</summary>
    public void Open(GameData record, object? cell = null) => panelContinue.OnGameItemSelected(record, cell);

    /// <summary>True while the panel or the confirmation is up.</summary>
    public bool IsShown => panelContinue.IsPanelContinueVisible() || panelConfirmDelete.IsShown;

    /// <summary>Delete on the panel: the panel goes down and the confirmation asks about the same record.</summary>
    public void PanelContinue_ButtonDeleteClicked(GameData record)
    {
        SoundManager.PlayButtonClicked();
        pendingDelete = record;
        panelContinue.OnCancel();
        panelConfirmDelete.Show(ImportedPictures.IsImported(record.itemID));
    }

    /// <summary>Confirmed: deletes the work; the views that show it refresh through <see cref="WorkDeletion.WorkDeleted"/>.</summary>
    public void DialogConfirmDelete_GoClicked()
    {
        SoundManager.PlayButtonClicked();
        panelConfirmDelete.Hide();
        var record = pendingDelete;
        pendingDelete = null;
        if (record != null) WorkDeletion.DeleteWork(record);
    }

    /// <summary>Not confirmed: nothing is deleted.</summary>
    public void DialogConfirmDelete_CancelClicked()
    {
        SoundManager.PlayButtonClicked();
        pendingDelete = null;
        panelConfirmDelete.Hide();
    }

    /// <summary>Esc closes the confirmation, else the panel; true when something closed.</summary>
    public bool OnEscape()
    {
        if (panelConfirmDelete.IsShown)
        {
            DialogConfirmDelete_CancelClicked();
            return true;
        }
        return panelContinue.OnEscape();
    }
}
