using Tintabloom.Engine.Input;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>Handlers that close a panel on Esc, the topmost last; each returns false when its panel is closed already.</summary>
    public readonly List<Func<bool>> escapeHandlers = new();

    private void HandleKeys()
    {
        if (Input.GetKeyDown(Key.Escape)) OnEscape();
        if (!isReady || DialogManager.IsDialogVisible() || CurrentTab is not { UsesGrid: true }) return;
        var grid = verticalListView;
        float page = Math.Max(100, grid.ViewportHeight - topPanel.Height * 0.5f);
        if (Input.GetKeyDown(Key.Home)) grid.ScrollTo(0);
        else if (Input.GetKeyDown(Key.End)) grid.ScrollTo(grid.MaxScrollY);
        else if (Input.GetKeyDown(Key.PageDown)) grid.ScrollTo(grid.ScrollY + page);
        else if (Input.GetKeyDown(Key.PageUp)) grid.ScrollTo(grid.ScrollY - page);
    }

    /// <summary>Esc closes the topmost dialog or panel (a dialog, a feature's panel, then the tab's own); on the bare menu it does nothing.</summary>
    public bool OnEscape()
    {
        if (DialogManager.CloseTopDialog()) return true;
        for (int i = escapeHandlers.Count - 1; i >= 0; i--)
            if (escapeHandlers[i]()) return true;
        return CurrentTab?.OnEscape() ?? false;
    }
}
