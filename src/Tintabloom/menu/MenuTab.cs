using System.Numerics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Menu;

/// <summary>
/// The content of one bottom-bar tab: a full-size node that the bar shows and hides, with hooks for when it is
/// selected, restored after the coloring screen, and hidden. Tabs that show pictures use the menu's shared grid
/// (<see cref="UsesGrid"/>); the library tab also shows the top panel.
/// </summary>
public abstract class MenuTab : Node
{
    /// <summary>The menu the tab lives in.</summary>
    public readonly MainMenuController menu;

    /// <summary>Index of the tab (0 library, 1 daily, 2 My Arts, 3 news, 4 settings).</summary>
    public readonly int tabIndex;

    /// <summary>Label and Material icon name of the tab's button.</summary>
    public readonly string title, icon;

    /// <summary>Creates the hidden tab content.</summary>
    protected MenuTab(MainMenuController menu, int tabIndex, string title, string icon)
    {
        this.menu = menu;
        this.tabIndex = tabIndex;
        this.title = title;
        this.icon = icon;
        Name = title + " tab";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Group = new CanvasGroup { Alpha = 0, Interactable = false, BlocksRaycasts = false };
    }

    /// <summary>Adds the hidden note a grid tab shows in its middle when its list is empty.</summary>
    protected Text AddEmptyNote(string name, string value = "")
    {
        var note = new Text
        {
            Name = name,
            Anchor = Anchors.Center,
            SizeDelta = new Vector2(860, 200),
            AnchoredPosition = new Vector2(0, -60),
            Value = value,
            FontSize = Shell.Theme.BODY_SIZE,
            Color = Shell.Theme.TextSecondary,
            Align = HorizontalAlign.Center,
            RaycastTarget = false,
            Active = false,
        };
        Children.Add(note);
        return note;
    }

    /// <summary>Whether the shared picture grid shows beneath this tab.</summary>
    public virtual bool UsesGrid => false;

    /// <summary>Whether the top panel (category bar and banner pager) shows with this tab.</summary>
    public virtual bool ShowsTopPanel => false;

    /// <summary>True while the tab is the one shown.</summary>
    public bool IsShown => Group!.Alpha > 0;

    /// <summary>The tab was tapped (or switched to from code): show its content.</summary>
    public virtual void OnTabSelected() { }

    /// <summary>The menu came back from the coloring screen on this tab: restore what was shown.</summary>
    public virtual Task OnTabRestored(CancellationToken ct)
    {
        OnTabSelected();
        return Task.CompletedTask;
    }

    /// <summary>Another tab was selected.</summary>
    public virtual void OnTabHidden() { }

    /// <summary>The tapped highlighted tab again: by default its grid goes back to the top.</summary>
    public virtual void OnTabReselected()
    {
        if (UsesGrid) menu.verticalListView.ScrollTo(0);
    }

    /// <summary>The catalogue has (re)loaded.</summary>
    public virtual void OnCatalogueLoaded() { }

    /// <summary>Esc: close this tab's topmost panel; false when it had none.</summary>
    public virtual bool OnEscape() => false;
}
