/*
 * Checks the menu with the input of a desktop window: drags, the scrollbar, the wheel, paging
 * arrows and window focus. Pointer input is injected into the host in small steps with a frame
 * after each, because movement and release speed arise from frame to frame. Positions are then
 * compared before and after, mostly with a margin instead of an exact value. The category bar
 * tests first replace the fixture's categories with a longer list so that the bar overflows.
 */
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// Runs in the shared collection because the tests replace static data such as
/// GlobalData.ListCategory and GlobalData.Clock.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class MenuDesktopInputTests(MenuFixture fixture) : IClassFixture<MenuFixture>
{
    [Fact]
    public void A_drag_scrolls_the_grid_and_it_glides_on_after_the_release()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        var input = s.Host.Input;
        input.InjectTouchDown(0, new Vector2(270, 850));
        s.Host.Step();
        // Fifteen moves of 20 pixels take the finger from 850 up to 550, a travel of 300. A single
        // jump would not resemble a drag with a steady speed.
        for (int y = 830; y >= 550; y -= 20)
        {
            input.InjectTouchMove(0, new Vector2(270, y));
            s.Host.Step();
        }
        input.InjectTouchUp(0);
        s.Host.Step();
        // Read one frame after the release, so whatever is added later comes from the glide and
        // not from the finger.
        float released = grid.ScrollY;
        Assert.True(released > 300, $"the drag scrolled only to {released}");
        s.Host.Step(20);
        Assert.True(grid.ScrollY > released + 50, "no glide after the release");
        Assert.True(s.StepUntil(() => grid.scrollRect.Velocity == Vector2.Zero, 10), "the glide does not end");
        // A drag that ends over a picture must not count as a tap on it.
        Assert.Null(GlobalGameState.pickedItem);
    }

    [Fact]
    public void The_scrollbar_follows_the_position_and_dragging_it_scrolls_the_grid()
    {
        using var s = new MenuSession(fixture);
        s.OpenLong();
        var grid = s.Grid;
        var bar = grid.scrollbar;
        Assert.True(bar.Active);
        float atTop = bar.Measure().offset;
        // The middle leaves room both ways and gives an offset that differs clearly from the one
        // at the top.
        grid.ScrollTo(grid.MaxScrollY / 2);
        s.Host.Step(8);
        var (middle, length, shown) = bar.Measure();
        Assert.True(shown && middle > atTop && length >= 80);
        Assert.True(bar.Alpha > 0.5f, "the bar does not show while the grid moves");
        // The bar was visible after 8 frames of movement. These 120 idle frames give it time to
        // fade.
        s.Host.Step(120);
        Assert.True(bar.Alpha < 0.1f, "the bar does not fade when idle");

        // The drag starts on the faded bar, which must still take hold of it.
        var from = bar.ScreenRect.Center;
        var input = s.Host.Input;
        input.InjectTouchDown(0, from);
        s.Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            input.InjectTouchMove(0, from + new Vector2(0, 20 * i));
            s.Host.Step();
        }
        input.InjectTouchUp(0);
        s.Host.Step();
        // The pointer moved 200 pixels in all, yet the grid must gain more than 500, as the short
        // track stands for the whole length of the list.
        Assert.True(grid.ScrollY > grid.MaxScrollY / 2 + 500, $"dragging the bar moved the grid only to {grid.ScrollY}");
    }

    [Fact]
    public void The_wheel_over_the_category_bar_scrolls_it_sideways_and_leaves_the_grid()
    {
        using var s = new MenuSession(fixture, 400, 900);
        var menu = s.Start();
        // Enough chips that the bar is wider than the window.
        GlobalData.ListCategory = Enumerable.Range(0, 12).Select(i => new Category { title = $"Category {i}", categoryID = 500 + i, requestUrl = "/none.json" }).ToList();
        // Changing the list alone leaves the old chips in place, so the bar is rebuilt here and
        // laid out in the next frames.
        menu.LoadCategoryUI();
        s.Host.Step(2);
        var content = menu.topPanel.topCategoryListContent;
        Assert.True(content.SizeDelta.X > menu.topPanel.topCategoryList.Rect.Width);
        float x = content.AnchoredPosition.X;
        // The pointer is placed first, because the wheel acts on what lies beneath it.
        s.Host.Input.InjectPointer(menu.topPanel.topCategoryList.ScreenRect.Center);
        s.Host.Input.InjectWheel(-2);
        s.Host.Step(3);
        Assert.True(content.AnchoredPosition.X < x - 50, "the bar did not scroll");
        Assert.Equal(0, s.Grid.ScrollY, 1);
    }

    [Fact]
    public void The_category_bar_shows_an_arrow_where_chips_lie_beyond_an_end_and_pages_with_it_or_a_drag()
    {
        using var s = new MenuSession(fixture, 1280, 800);
        var menu = s.Start();
        GlobalData.ListCategory = Enumerable.Range(0, 14).Select(i => new Category { title = $"Category {i}", categoryID = 500 + i, requestUrl = "/none.json" }).ToList();
        menu.LoadCategoryUI();
        s.Host.Step(2);
        var edges = menu.topPanel.chipEdges;
        var content = menu.topPanel.topCategoryListContent;
        int selected = GlobalGameState.selectedCategoryIndex;
        // At the start nothing lies beyond the left end, so the right arrow alone is shown.
        Assert.Equal((false, true), (edges.leftArrow.Active, edges.rightArrow.Active));

        // The right arrow pages to the end, where it goes and the left one stays.
        for (int i = 0; i < 20 && edges.rightArrow.Active; i++)
        {
            float before = content.AnchoredPosition.X;
            s.Tap(edges.rightArrow);
            s.Host.Step(30);
            Assert.True(content.AnchoredPosition.X < before - 1, "the arrow did not move the bar");
        }
        Assert.Equal((true, false), (edges.leftArrow.Active, edges.rightArrow.Active));
        // The content is wider than its view, so the end position is negative: a view of 1000 and
        // content of 1500 give -500.
        float end = menu.topPanel.topCategoryList.Rect.Width - content.SizeDelta.X;
        Assert.Equal(end, content.AnchoredPosition.X, 1);
        Assert.Equal(selected, GlobalGameState.selectedCategoryIndex);

        // A sideways drag over the chips moves the bar back and selects nothing.
        var input = s.Host.Input;
        var from = menu.topPanel.topCategoryList.ScreenRect.Center;
        input.InjectTouchDown(0, from);
        s.Host.Step();
        // Ten moves of 40 pixels add up to 400 to the right. The check asks for 200, which leaves
        // room for a drag threshold and for settling.
        for (int i = 1; i <= 10; i++)
        {
            input.InjectTouchMove(0, from + new Vector2(40 * i, 0));
            s.Host.Step();
        }
        input.InjectTouchUp(0);
        s.Host.Step(60);
        Assert.True(content.AnchoredPosition.X > end + 200, "the drag did not move the bar");
        Assert.True(edges.rightArrow.Active);
        Assert.Equal(selected, GlobalGameState.selectedCategoryIndex);
    }

    [Fact]
    public void A_news_button_reads_OPEN_unless_the_entry_names_its_own()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        // The first news entry in the fixture has no button title and gets the default, while the
        // second brings its own.
        Assert.True(s.StepUntil(() => menu.newsTab!.entries.Count == 2));
        Assert.Equal(["OPEN", "Look"], menu.newsTab!.entries.Select(e => e.Caption!.Value));
    }

    [Fact]
    public void A_new_day_is_noticed_when_the_window_regains_focus()
    {
        using var s = new MenuSession(fixture);
        var menu = s.Start();
        int before = s.Requests("/catalogue/categories.json");
        var tomorrow = DateTime.Now.AddDays(1);
        GlobalData.Clock = () => tomorrow;
        s.Host.SetFocused(false);
        s.Host.Step(3);
        // The new day alone does not start a reload within three frames, so the one below is due
        // to the focus.
        Assert.True(menu.isReady);
        s.Host.SetFocused(true);
        // No frame is stepped in between: regaining focus must start the reload at once.
        Assert.False(menu.isReady);
        s.WaitReady();
        Assert.Equal(before + 1, s.Requests("/catalogue/categories.json"));
        Assert.Equal(tomorrow.ToString("yyyyMMdd"), GlobalGameState.dateOpenGame);
    }
}
