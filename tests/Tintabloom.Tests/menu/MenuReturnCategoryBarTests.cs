/*
 * Checks that the category bar scrolls to the selected chip when the player returns from a
 * picture. The test widens the bar with extra categories, taps the last chip, opens a picture from
 * its grid and goes back. The menu it returns to must select the same chip and show it whole.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class MenuReturnCategoryBarTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    [Fact]
    public void Back_from_a_picture_shows_the_selected_chip_of_a_bar_wider_than_the_window()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // Enough chips that the last one lies beyond the window; each extra chip shows the long list.
        var longCategory = GlobalData.ListCategory[2];
        // The extra chips get numbers 500 to 507 and share one address, so whichever is tapped
        // fills the grid with LONG pictures.
        for (int i = 0; i < 8; i++)
            GlobalData.ListCategory.Add(new Category { title = $"More pictures {i}", categoryID = 500 + i, requestUrl = longCategory.requestUrl });
        // The chips are built from ListCategory, so they must be rebuilt after it grows, and the
        // selection applied again.
        menu.LoadCategoryUI();
        menu.SelectCategoryAtIndex(GlobalGameState.selectedCategoryIndex);
        s.Host.Step(2);
        var last = menu.categoryItems[^1];
        var bar = menu.topPanel.topCategoryList.ScreenRect;
        Assert.True(last.ScreenRect.X > bar.XMax, "the test needs a chip beyond the window");
        menu.OnCategoryItemClicked(last);
        Assert.True(s.StepUntil(() => s.Grid.Count == MenuFixture.LONG && s.Grid.enableScroll));
        s.Host.Step(3);
        // Whole chip inside the bar, with half a pixel allowed for rounding. The bar's rectangle
        // from the first menu also serves after the return, as the window keeps its size.
        bool Shown(UICategoryItem chip) => chip.ScreenRect.X >= bar.X - 0.5f && chip.ScreenRect.XMax <= bar.XMax + 0.5f;
        Assert.True(Shown(menu.categoryItems[^1]), "the tapped chip is not centred in view");

        // Takes a cell lying wholly between 200 and 800 in the 960 high window, so the tap lands
        // away from the top and bottom edges.
        var cell = s.Grid.ActiveCells.Where(c => c.ScreenRect.Y > 200 && c.ScreenRect.YMax < 800).OrderBy(c => c.itemIndex).First();
        s.Tap(cell);
        Assert.True(s.StepUntil(() => s.Host.Screens.Current is GameController g && g.gamePlaying), "the picture did not open");
        ((GameController)s.Host.Screens.Current!).OnButtonBackClicked();
        Assert.True(s.StepUntil(() => s.Menu != null), "back did not lead to the menu");
        s.WaitReady();
        s.Host.Step(3);

        var back = s.Menu!;
        int selected = GlobalGameState.selectedCategoryIndex;
        // The selection outlives the screen change in GlobalGameState, and the last chip is still
        // the one selected.
        Assert.Equal(back.categoryItems.Count - 1, selected);
        Assert.True(back.categoryItems[selected].IsSelected);
        Assert.True(Shown(back.categoryItems[selected]), $"the selected chip is out of view at x {back.categoryItems[selected].ScreenRect.X}");
    }
}
