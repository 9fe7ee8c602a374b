using Tintabloom.Data;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    private int gridSerial;

    /// <summary>The library tab's button.</summary>
    public void OnLibraryMenuClicked(TabButton tab) => OnTabButtonClicked(tab);

    /// <summary>The daily tab's button.</summary>
    public void OnDailyMenuClicked(TabButton tab) => OnTabButtonClicked(tab);

    /// <summary>The My Arts tab's button.</summary>
    public void OnMyArtsMenuClicked(TabButton tab) => OnTabButtonClicked(tab);

    /// <summary>The news tab's button.</summary>
    public void OnNewsMenuClicked(TabButton tab) => OnTabButtonClicked(tab);

    /// <summary>The settings tab's button.</summary>
    public void OnSettingsMenuClicked(TabButton tab) => OnTabButtonClicked(tab);

    /// <summary>A tab button: shows its tab; the highlighted one again only scrolls its grid back to the top.</summary>
    public void OnTabButtonClicked(TabButton tab)
    {
        if (TabAt(tab.tabIndex) is not { } target) return;
        if (tab == selectedBottomItem)
        {
            SoundManager.PlayButtonClicked();
            target.OnTabReselected();
            return;
        }
        SelectTab(target.tabIndex);
        SoundManager.PlayButtonClicked();
    }

    /// <summary>Switches to a tab: the top panel, the highlight, the panels, then the tab's own content.</summary>
    public void SelectTab(int index)
    {
        if (TabAt(index) is not { } target) return;
        var previous = CurrentTab;
        ShowTopPanel(target.ShowsTopPanel);
        SelectTabButton(index);
        ShowTabPanels(target);
        if (previous != null && previous != target) previous.OnTabHidden();
        GlobalGameState.selectedMenuIndex = index;
        target.OnTabSelected();
    }

    /// <summary>Shows the top panel (interactive, pager moving) or hides it (pager suspended).</summary>
    public void ShowTopPanel(bool shown)
    {
        SetPanelShown(topPanel, shown);
        if (shown) snapPagerController?.ResumeLayout();
        else snapPagerController?.SuspendLayout();
    }

    /// <summary>Highlights a tab's button and makes it the selected one.</summary>
    public void SelectTabButton(int index)
    {
        foreach (var b in pnlBottom.buttons) b.Animator.SetBool(TabButton.IS_SELECTED, b.tabIndex == index);
        selectedBottomItem = pnlBottom.buttons.FirstOrDefault(b => b.tabIndex == index);
    }

    /// <summary>Shows a tab's node and the grid when it uses it; hides the other tabs.</summary>
    public void ShowTabPanels(MenuTab shown)
    {
        foreach (var t in tabs) SetPanelShown(t, t == shown);
        verticalListView.Active = shown.UsesGrid;
        if (!shown.UsesGrid) verticalListView.DisableScrollHanlder();
    }

    /// <summary>
    /// Shows a list in the shared grid (clean first). A later call wins: a list whose turn has passed when its
    /// clean ends is not shown.
    /// </summary>
    public Task ShowGridList(List<GameData> list, int topSpace, bool hideColored)
    {
        int serial = ++gridSerial;
        verticalListView.enableHideColored = hideColored;
        return Run(async ct =>
        {
            BlockTouches(true);
            try
            {
                await verticalListView.AsyncClean();
                if (serial != gridSerial) return;
                verticalListView.enableHideColored = hideColored;
                await verticalListView.PrepareListGameData(list, topSpace);
            }
            finally
            {
                if (serial == gridSerial) BlockTouches(false);
            }
        }, nameof(ShowGridList));
    }

    /// <summary>Opens a list in the empty grid of a fresh screen at a position (the return from a picture).</summary>
    public void RestoreGridList(List<GameData> list, int topSpace, int index, bool hideColored)
    {
        ++gridSerial;
        verticalListView.enableHideColored = hideColored;
        verticalListView.PrepareListGameData(list, topSpace, index);
    }

    /// <summary>Empties the grid (for a tab that shows nothing yet).</summary>
    public Task ClearGrid()
    {
        ++gridSerial;
        return verticalListView.AsyncClean();
    }

    /// <summary>The grid scrolled: the top panel slides up at half the speed, as far as its title and pager reach.</summary>
    public void OnScroll(float delta)
    {
        if (CurrentTab is not { ShowsTopPanel: true }) return;
        float y = verticalListView.ScrollY;
        float hide = Math.Min(TOP_PANEL_HIDE_HEIGHT, topPanel.HideHeight);
        float offset = Math.Clamp(y * 0.5f, 0, hide);
        float now = -(topPanel.AnchoredPosition.Y - topPanelStartPosition.Y);
        if (Math.Abs(offset - now) > 0.1f) topPanel.AnchoredPosition = new System.Numerics.Vector2(topPanel.AnchoredPosition.X, topPanelStartPosition.Y - offset);
        if (offset >= hide - 0.1f) snapPagerController?.SuspendLayout();
        else snapPagerController?.ResumeLayout();
        snapPagerController?.HoldIdle();
    }

    /// <summary>Puts the top panel back at rest.</summary>
    public void ResetTopPanel() => topPanel.AnchoredPosition = new System.Numerics.Vector2(topPanelStartPosition.X, topPanelStartPosition.Y);

    private static Task NoWait => Task.CompletedTask;

    private static async Task WaitFrame(CancellationToken ct) => await Frames.Next(ct);
}
