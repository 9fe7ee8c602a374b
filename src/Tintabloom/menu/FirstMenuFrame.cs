using System.Diagnostics;
using Tintabloom.Engine;

namespace Tintabloom.Menu;

/// <summary>
/// Notes once per process how long after the process started the menu first showed its pictures with their
/// thumbnails, so that the launch time can be measured from outside (the log line is read by the benchmark).
/// </summary>
public static class FirstMenuFrame
{
    /// <summary>The start of the logged line.</summary>
    public const string LOG_PREFIX = "menu: first frame with thumbnails";

    private static bool logged;

    /// <summary>Milliseconds from the process start to the first menu frame with thumbnails, once known.</summary>
    public static double? Milliseconds { get; private set; }

    /// <summary>Checks the menu's present frame; logs the first one whose visible picture cells all show their thumbnails.</summary>
    public static void Check(MainMenuController menu)
    {
        if (logged || !menu.isReady || menu.curtain.IsBlocking) return;
        var grid = menu.verticalListView;
        if (!grid.enableScroll || !grid.Active) return;
        var view = grid.ScreenRect;
        bool any = false;
        foreach (var cell in grid.ActiveCells)
        {
            var seen = cell.ScreenRect.Intersect(view);
            if (cell.kind == CellKind.Month || seen.Width <= 0 || seen.Height <= 0) continue;
            if (cell.imgThumb?.Texture == null) return;
            any = true;
        }
        if (!any) return;
        logged = true;
        using var self = Process.GetCurrentProcess();
        Milliseconds = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"{LOG_PREFIX} {Milliseconds:0} ms after the process started");
    }
}
