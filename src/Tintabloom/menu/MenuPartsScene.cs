/*
 * Runs one menu feature by itself on a local content server: the achievements panel with its
 * unlock alert, or the pack screen, as the constructor flag chooses. Start lays out the
 * background, a status line and the dialog layer at once, then a task serves the data directory,
 * points the content address at that server and goes on to one of the two open methods. Both put
 * their nodes just beneath the dialog layer. Cleanup stops the server and waits for it.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// Developer scenes "achievements" and "pack": the achievements panel with the unlock alert, or the first pack
/// of the library, each on its own over the content already built in the data directory.
/// </summary>
public sealed class MenuPartsScene(bool showPack) : Screen
{
    /// <summary>
    /// Null until the start-up task has the server running, so Cleanup skips the stop when the
    /// screen closes before that.
    /// </summary>
    private RunningContentServer? server;

    /// <summary>The panel (achievements scene).</summary>
    public AchievementsPanel? panel { get; private set; }

    /// <summary>The pack screen (pack scene).</summary>
    public PackController? pack { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        MenuCanvasScale.Attach(this);
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Surface });
        var status = new Text { Anchor = Anchors.Center, Size = new Vector2(900, 200), Value = "Starting the content server…", FontSize = Theme.BODY_SIZE, Color = Theme.TextSecondary, Align = HorizontalAlign.Center };
        Root.Children.Add(status);
        var dialogs = new DialogManager();
        Root.Children.Add(dialogs);
        GlobalData.InitGlobalData();
        _ = Run(async ct =>
        {
            server = await EmbeddedContent.ServeAsync(PersistentData.Path, ct: ct);
            // Set before either open method runs, because their catalogue loads come from this
            // server.
            ContentConfig.BaseUrl = server.BaseUrl;
            status.Value = "";
            if (showPack) await OpenFirstPack(dialogs, ct);
            else await OpenAchievements(dialogs, ct);
        }, "menu parts scene");
    }

    private async Task OpenAchievements(Node dialogs, CancellationToken ct)
    {
        await AchievementFeed.AsyncLoad(ct);
        panel = new AchievementsPanel();
        var alert = new AchievementUnlockAlert { autoHideAlert = false, openPanel = panel.OnButtonAchievementClicked };
        Root.Children.Insert(Root.Children.IndexOf(dialogs), panel);
        // The index of the dialogs is looked up again after the first insert moved it, so the
        // order becomes panel, alert, dialogs and the alert draws over the panel.
        Root.Children.Insert(Root.Children.IndexOf(dialogs), alert);
        // The list opens on the level the alert announces, as a tap on the alert would open it.
        var next = GlobalData.achievementDataList.FirstClaimable();
        // With nothing to claim, next is null: the panel still opens, without a chosen item, and
        // no alert shows.
        panel.OnButtonAchievementClicked(next?.item);
        if (next is { } n) alert.ShowAlertAchievementUnlocked(n.item, n.level);
    }

    private async Task OpenFirstPack(Node dialogs, CancellationToken ct)
    {
        pack = new PackController { pictureSelected = g => DialogManager.ShowToast($"Picture {g.itemID}: {g.title}", 2f) };
        Root.Children.Insert(Root.Children.IndexOf(dialogs), pack);
        var categories = await ContentRequest.GetText(ContentPaths.CATEGORY_LIST, ct);
        if (!CatalogueDocument.TryParse<CategoryList>(categories.text, out var list)) return;
        foreach (var c in list.dataList)
        {
            var r = await ContentRequest.GetText(c?.requestUrl, ct);
            // An unreadable category is skipped and the search goes on with the next one.
            if (!CatalogueDocument.TryParse<GameDataList>(r.text, out var records)) continue;
            // The pattern also passes over null records.
            var first = records.dataList.FirstOrDefault(g => g is { itemKind: GameData.ITEM_KIND_PACK });
            if (first == null) continue;
            pack.OpenNewPack(first);
            return;
        }
        Log.Warn("pack scene: the library has no pack");
    }

    /// <inheritdoc/>
    protected override void Cleanup() => server?.StopAsync().GetAwaiter().GetResult();
}
