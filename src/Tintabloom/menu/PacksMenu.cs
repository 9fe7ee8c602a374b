using Tintabloom.Data;

namespace Tintabloom.Menu;

/// <summary>Puts the pack screen into the main menu: a pack card opens it, its pictures open like any picture.</summary>
public static class PacksMenu
{
    private static bool installed;

    /// <summary>Hooks into every menu screen that is built from now on.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        MainMenuController.Built += menu => Attach(menu);
    }

    /// <summary>Adds the pack screen to a menu and routes pack taps to it.</summary>
    public static PackController Attach(MainMenuController menu)
    {
        var pack = new PackController
        {
            // The grid's position is kept: a pack's picture is not a cell of the grid.
            pictureSelected = record => menu.OnPictureSelected(record, GlobalGameState.selectedGameItemIndex, null),
            pagerPaused = paused =>
            {
                if (paused) menu.snapPagerController?.SuspendLayout();
                else menu.snapPagerController?.ResumeLayout();
            },
        };
        menu.overlayLayer.Children.Insert(0, pack);
        // A work deleted through the continue panel the pack opened must not keep its picture in the pack.
        Action<int> deleted = pack.OnWorkDeleted;
        WorkDeletion.WorkDeleted += deleted;
        pack.Destroyed += _ => WorkDeletion.WorkDeleted -= deleted;
        menu.openPack = (record, _) => pack.OpenNewPack(record);
        // The pack lies beneath every other panel of the menu (the continue panel opens over it), so Esc reaches it last.
        menu.escapeHandlers.Insert(0, () =>
        {
            if (!pack.IsPackShow()) return false;
            pack.OnButtonBackClicked();
            return true;
        });
        return pack;
    }
}
