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
    private const int PACK = 900001;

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
    public void A_pack_card_opens_the_pack_and_a_picture_without_work_opens_on_the_coloring_screen()
    {
        fixture.Write("/catalogue/packs/1.json", new GameDataList { dataList = fixture.Animals.Take(3).Select(g => g.Clone()).ToList() });
        using var s = new MenuSession(fixture);
        var (menu, pack, detach) = StartWithParts(s);
        try
        {
            var card = fixture.New.Single(g => g.itemID == PACK);
            menu.OnPictureSelected(card, 10, null);
            Assert.True(s.StepUntil(() => pack.IsPackShow() && !pack.IsMoving() && pack.positions.All(p => p.thumb != null) && !DialogManager.IsDialogVisible()), "the pack did not open");
            Assert.Equal(fixture.Animals.Take(3).Select(g => g.itemID), pack.positions.Select(p => p.data.itemID));

            // A picture with a work goes to the continue panel; the menu stays.
            var second = pack.positions[1].data;
            File.WriteAllText(PersistentData.PathOf(second.GetFinishedPieceUrl()), "{\"dataList\":[]}");
            s.Tap(pack.positions[1].cell!);
            Assert.Equal(second.itemID, GlobalGameState.pickedItem?.itemID);
            s.Host.Step(5);
            Assert.Same(menu, s.Menu);

            // Esc closes the continue panel first, the pack stays; a picture without a work opens.
            Assert.True(menu.OnEscape());
            s.Host.Step(30);
            Assert.True(pack.IsPackShow());
            File.Delete(PersistentData.PathOf(second.GetFinishedPieceUrl()));
            s.Host.Step(30);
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
            Assert.True(s.StepUntil(() => !pack.Active && pack.positions.Count == 0));

            var trophy = menu.topPanel.header.Find("btnAchievement")!;
            s.Tap(trophy);
            var panel = AchievementsMenu.panel!;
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
