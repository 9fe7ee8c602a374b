/*
 * Runs the pack screen and the achievements panel inside a real menu. Each test writes the pack's
 * document to the fixture's server, starts a session through StartWithParts, and opens the pack by
 * selecting its record as a tap in the library would. From there it taps cells and presses Escape,
 * stepping frames until each panel has settled. The attach handler sits on a static event, so each
 * test takes it off again in a finally block.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.IO;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>The pack screen and the achievements inside the real menu: a pack card opens the pack, its pictures open like any picture.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuPacksTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    /// <summary>
    /// The item number of the fixture's pack record, whose pictures the tests write to
    /// packs/1.json.
    /// </summary>
    private const int PACK = 900001;

    /// <summary>
    /// Hooks the parts onto the menu as it is built, so the handler must be added before Start;
    /// pack is filled in by that handler while Start runs. The caller must run detach, or the
    /// handler would also act on menus built by later tests.
    /// </summary>
    private static (MainMenuController menu, PackController pack, Action detach) StartWithParts(MenuSession s)
    {
        PackController? pack = null;
        Action<MainMenuController> attach = m =>
        {
            pack = PacksMenu.Attach(m);
            AchievementsMenu.Attach(m);
        };
        MainMenuController.Built += attach;
        var menu = s.Start();
        return (menu, pack!, () => MainMenuController.Built -= attach);
    }

    [Fact]
    public void A_pack_card_opens_the_pack_a_finished_video_reward_picture_goes_to_the_continue_panel_and_one_without_work_opens()
    {
        // The middle picture is of a video-reward kind and finished, with a work.
        var reward = fixture.New.Single(g => g.itemID == 5).Clone();
        // Guards the test's premise: the kind check further down proves a conversion only if the
        // record starts as a video reward.
        Assert.Equal(GameData.ITEM_KIND_VIDEO_REWARD_MEDIUM, reward.itemKind);
        fixture.Write("/catalogue/packs/1.json", new GameDataList { dataList = [fixture.Animals[0].Clone(), reward, fixture.Animals[1].Clone()] });
        using var s = new MenuSession(fixture);
        var (menu, pack, detach) = StartWithParts(s);
        try
        {
            GlobalData.CacheNewGame(reward);
            // The finished flag and the work's file are separate: the line above records the
            // picture as finished, and this file gives it a work to continue.
            File.WriteAllText(PersistentData.PathOf(reward.GetFinishedPieceUrl()), "{\"dataList\":[]}");
            menu.OnPictureSelected(fixture.New.Single(g => g.itemID == PACK), 10, null);
            // Waits for the thumbnails and for dialogs to go as well, since the cells are tapped
            // next.
            Assert.True(s.StepUntil(() => pack.IsPackShow() && !pack.IsMoving() && pack.positions.All(p => p.thumb != null) && !DialogManager.IsDialogVisible()), "the pack did not open");
            Assert.Equal([fixture.Animals[0].itemID, 5, fixture.Animals[1].itemID], pack.positions.Select(p => p.data.itemID));

            // Converted like any picture, marked finished, and its tap becomes the picked record and offers the continue panel.
            var second = pack.positions[1];
            Assert.Equal(GameData.ITEM_KIND_FREE_MEDIUM, second.data.itemKind);
            Assert.NotNull(second.cell!.Find("finished"));
            s.Tap(second.cell!);
            Assert.Equal(5, GlobalGameState.pickedItem?.itemID);
            // Single also checks that the menu holds just one continue overlay.
            var overlay = menu.overlayLayer.Children.OfType<ContinueOverlay>().Single();
            Assert.True(s.StepUntil(() => overlay.IsShown), "the continue panel did not open");
            // The menu is still the current screen, so the tap offered the panel without opening
            // the picture.
            Assert.Same(menu, s.Menu);

            // Esc closes the continue panel first, the pack stays; a picture without a work opens.
            Assert.True(menu.OnEscape());
            Assert.True(s.StepUntil(() => !overlay.IsShown && !DialogManager.IsDialogVisible()));
            Assert.True(pack.IsPackShow());
            // The first picture has no work file, so its tap goes straight to the colouring
            // screen.
            s.Tap(pack.positions[0].cell!);
            Assert.True(s.StepUntil(() => s.Host.Screens.Current is GameController), "the picture did not open");
            Assert.Equal(fixture.Animals[0].itemID, GlobalGameState.pickedItem!.itemID);
        }
        finally
        {
            detach();
        }
    }

    [Fact]
    public void Escape_closes_the_pack_and_the_trophy_opens_the_achievements_panel()
    {
        fixture.Write("/catalogue/packs/1.json", new GameDataList { dataList = fixture.Animals.Take(2).Select(g => g.Clone()).ToList() });
        using var s = new MenuSession(fixture);
        var (menu, pack, detach) = StartWithParts(s);
        try
        {
            menu.OnPictureSelected(fixture.New.Single(g => g.itemID == PACK), 10, null);
            Assert.True(s.StepUntil(() => pack.IsPackShow() && !pack.IsMoving()));
            Assert.True(menu.OnEscape());
            // Closing takes frames; it has ended once the pack is inactive and its positions are
            // cleared.
            Assert.True(s.StepUntil(() => !pack.Active && pack.positions.Count == 0));

            var trophy = menu.topPanel.header.Find("btnAchievement")!;
            s.Tap(trophy);
            var panel = AchievementsMenu.panel!;
            // The panel counts as ready only when it stands still and has one card for each
            // achievement in the global list.
            Assert.True(s.StepUntil(() => panel.IsShown && !panel.IsMoving() && panel.cards.Count == GlobalData.achievementDataList.achievements.Count));
            Assert.Equal("Painter", panel.cards[0].lbTitle.Value);
            Assert.True(menu.OnEscape());
            Assert.True(s.StepUntil(() => !panel.Active));
        }
        finally
        {
            detach();
        }
    }
}
