using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Shell;

/// <summary>
/// Opens a web page for a button. When no browser takes it (none installed, or the desktop opener gives up),
/// the address goes on the clipboard and a toast says so, so that the player can open it by hand.
/// </summary>
public static class BrowserLink
{
    /// <summary>How long the toast stays: it asks the player to do something.</summary>
    public const float TOAST_SECONDS = 4f;

    /// <summary>Opens the address (http or https only) under <paramref name="owner"/>; the toast comes when it was not opened.</summary>
    public static Task Open(string? url, string what, CancellationToken owner) => Sequence.Start(async _ =>
    {
        if (await UrlOpener.OpenWatchedAsync(url)) return;
        Log.Warn($"{what}: the address '{url}' was not opened");
        if (UrlOpener.TryNormalize(url, out var address))
        {
            Clipboard.SetText(address);
            DialogManager.ShowToast(GlobalConstant.ERROR_OPEN_LINK_COPIED, TOAST_SECONDS);
        }
        else DialogManager.ShowToast(GlobalConstant.ERROR_OPEN_LINK, TOAST_SECONDS);
    }, "open " + what, owner);
}
