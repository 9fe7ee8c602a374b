/*
 * Drives a PackController placed on a menu session's current screen and checks its layout,
 * scrolling, closing and behaviour when the picture list fails. Tests start from Open, which
 * builds the session, runs an optional hook, opens a pack and steps frames until the pack stands
 * at X 0. The returned Opened owns the session, so a test must dispose it. Expected positions are
 * computed from the controller's own sizes and constants. The content fixture and its server are
 * shared by the class, so a test that sets server faults has to clear them again.
 */
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.UI;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>The pack screen on the headless host against the real content server.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class PackScreenTests(MenuContent content) : IClassFixture<MenuContent>
{
    private sealed class Opened(MenuPartsSession s, PackController pack) : IDisposable
    {
        public MenuPartsSession s = s;
        public PackController pack = pack;
        /// <summary>
        /// Filled by the pack's pictureSelected callback in click order, so a test can tell which
        /// picture was chosen.
        /// </summary>
        public readonly List<GameData> picked = new();

        public void Dispose() => s.Dispose();
    }

    /// <summary>
    /// The before hook runs once the session exists but ahead of the pack, so it can seed cached
    /// data that the pack reads while it opens. Without a record the fixture's standard pack is
    /// used.
    /// </summary>
    private Opened Open(GameData? record = null, Action<MenuPartsSession>? before = null)
    {
        var s = new MenuPartsSession(content);
        before?.Invoke(s);
        var pack = new PackController();
        var o = new Opened(s, pack);
        pack.pictureSelected = o.picked.Add;
        s.Host.Screens.Current!.Root.Children.Insert(0, pack);
        pack.OpenNewPack(record ?? MenuContent.Pack());
        // Being shown is not enough: the tests read on-screen rectangles, and those are final only
        // when the horizontal offset is back to 0.
        Assert.True(s.StepUntil(() => pack.IsPackShow() && pack.AnchoredPosition.X == 0), "the pack did not open");
        return o;
    }

    /// <summary>
    /// An entry whose cell is null counts as not ready. An empty list gives true, so this only
    /// means something for a pack with pictures.
    /// </summary>
    private static bool AllThumbs(PackController p) => p.positions.All(q => q.cell?.Find("thumb") is Image { Texture: not null });

    [Fact]
    public void A_pack_lists_its_pictures_in_two_columns_below_its_header_with_cached_thumbnails_and_finished_marks()
    {
        // A bare cached record with id 2 is all the set-up behind the finished mark expected on
        // the middle picture below.
        using var o = Open(before: _ => GlobalData.CacheNewGame(new GameData { itemID = 2 }));
        var (s, pack) = (o.s, o.pack);
        Assert.Equal(("Fixture pack", "3 pictures"), (pack.lbTitle.Value, pack.lbTopSubTitle.Value));
        Assert.Equal([1, 2, Tintabloom.Tests.Coloring.ColoringScreen.ScreenFixture.GRID], pack.positions.Select(p => p.data.itemID));
        // The header is 702 units taller than its description; three medium pictures make a full pair and a single cell at the left.
        Assert.Equal((int)(pack.lbDescription.GetPreferredSize().Y + 702), pack.pnlPreview.SizeDelta.Y);
        // Two medium cells share the width of one large item, centred on the screen. The first
        // starts at left, the second ends at left + largeItemSize, and the third wraps back to
        // left.
        float left = (PackController.FIXED_SCREEN_WIDTH - pack.largeItemSize) / 2;
        var boxes = pack.positions.Select(p => p.box).ToArray();
        Assert.Equal((left, left + pack.largeItemSize - pack.mediumItemSize, left), (boxes[0].X, boxes[1].X, boxes[2].X));
        Assert.Equal(boxes[0].Y, boxes[1].Y);
        Assert.Equal(boxes[0].Y + pack.mediumItemSize + pack.verticalSpacing, boxes[2].Y);
        Assert.Equal(pack.paddingTop, boxes[0].Y);
        // Thumbnails arrive after the pack has opened, so the cached file and the marks are
        // checked only once every cell has its texture.
        Assert.True(s.StepUntil(() => AllThumbs(pack)));
        Assert.True(File.Exists(s.PathOf("thumb_1")));
        Assert.Equal([false, true, false], pack.positions.Select(p => p.cell!.Find("finished") != null));

        pack.positions[1].cell!.Click();
        Assert.Equal([2], o.picked.Select(g => g.itemID));
    }

    [Fact]
    public void The_avatar_under_the_banner_leaves_the_banner_s_raised_middle_card_uncovered()
    {
        // A banner laid out as the content server paints them: 1080 x 640, the middle card raised, 150 to 450 down.
        const int w = 1080, h = 640;
        var pixels = new uint[w * h];
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                // Row 0 is the bottom of the picture, so the distance from the top is counted
                // back: the card's 150 to 449 down are rows 489 to 190.
                int down = h - 1 - row;
                pixels[row * w + col] = col is >= 390 and < 690 && down is >= 150 and < 450 ? 0xFFFFFFFFu : 0xFFF0D0D0u;
            }
        content.Write("catalogue/art/avatar_test_banner.png", Engine.Graphics.ImageCodec.EncodePng(w, h, pixels));
        var record = MenuContent.Pack();
        record.imageUrl = "/catalogue/art/avatar_test_banner.png";
        using var o = Open(record);
        var pack = o.pack;
        Assert.True(o.s.StepUntil(() => pack.imgBanner.Texture != null), "the painted banner did not come");
        var t = pack.imgBanner.Texture!;
        // The lowest white pixel down the banner's middle is the bottom edge of its middle card's white frame.
        int x = t.Width / 2, cardBottom = -1;
        // Scanning upwards from row 0 makes the first white pixel the card's lowest one. At full
        // size that is row 190, so cardBottom = 640 - 1 - 190 = 449. The background's channels
        // stay under 250 and are passed over.
        for (int row = 0; row < t.Height; row++)
        {
            var c = t.GetPixel(x, row);
            if (c.r > 250 && c.g > 250 && c.b > 250) { cardBottom = t.Height - 1 - row; break; }
        }
        Assert.True(cardBottom > 0, "no card in the middle of the banner");
        // The banner fills its band cut to fit: the same scale across and down, centred.
        var band = pack.imgBanner.ScreenRect;
        float scale = Math.Max(band.Width / t.Width, band.Height / t.Height);
        // Taking the larger scale makes the picture overflow the band in one direction, so the
        // centring term is zero or negative: the part cut off above the band.
        float cardBottomOnScreen = band.Y + (band.Height - t.Height * scale) / 2 + cardBottom * scale;
        var avatar = pack.pnlPreview.Find("avatar")!.ScreenRect;
        Assert.True(avatar.Y > cardBottomOnScreen, $"the avatar's top {avatar.Y} is above the card's bottom {cardBottomOnScreen}");
        Assert.True(avatar.Y < band.YMax && avatar.YMax <= pack.lbTitle.ScreenRect.Y + 1, "the avatar sits across the band's edge, above the title");
    }

    [Fact]
    public void The_top_bar_slides_in_after_128_units_of_scroll_and_a_new_pack_starts_with_it_out_of_view()
    {
        using var o = Open();
        var (s, pack) = (o.s, o.pack);
        float start = pack.pnlTopControl.AnchoredPosition.Y;
        // One back button can be pressed at a time: the round one on the banner, then the top bar's.
        bool Reaches(Button b)
        {
            // The ray may hit a child of the button, so the walk goes up through the parents.
            // Anything else lying on top has no path to b and gives false.
            for (var n = Engine.UI.Events.EventSystem.RaycastAt(s.Host.Screens.Current!.Root, b.ScreenRect.Center); n != null; n = n.Parent)
                if (n == b) return true;
            return false;
        }
        s.Host.Step(30);
        Assert.True(Reaches(pack.btnBack), "the back button is covered");
        Assert.False(pack.pnlTopControl.Active);
        // Scrolls to 600 in steps of 20, one frame each, so the bar follows a gradual movement and
        // still has room to reach its full travel.
        for (int y = 0; y <= 600; y += 20)
        {
            pack.content.AnchoredPosition = new Vector2(0, -y);
            s.Host.Step();
        }
        Assert.Equal(PackController.MAX_MOVE_DISTANCE, pack.moveDistance);
        Assert.Equal(start + PackController.MAX_MOVE_DISTANCE, pack.pnlTopControl.AnchoredPosition.Y);
        Assert.True(Reaches(pack.btnTopBack), "the top bar's back button is covered");
        Assert.False(pack.btnBack.ScreenRect.YMax > pack.pnlTopControl.ScreenRect.YMax, "the round back button shows below the top bar");
        pack.OnTopButtonBackClicked();
        Assert.True(s.StepUntil(() => !pack.Active));
        // Closing must bring back the idle state, zero travel and an empty list, because the same
        // controller is opened again below.
        Assert.Equal((PackController.PACK_STATE_IDLE, 0f, 0), (pack.Animator.GetInteger(PackController.PACK_STATE_KEY), pack.moveDistance, pack.positions.Count));
        Assert.Equal(start, pack.pnlTopControl.AnchoredPosition.Y);

        pack.OpenNewPack(MenuContent.Pack());
        Assert.True(s.StepUntil(() => pack.IsPackShow()));
        Assert.Equal((0f, start), (pack.moveDistance, pack.pnlTopControl.AnchoredPosition.Y));
        // 100 units is short of the 128 at which the bar starts, so any travel here would be left
        // over from the first opening.
        pack.content.AnchoredPosition = new Vector2(0, -100);
        s.Host.Step();
        Assert.Equal(0f, pack.moveDistance);
    }

    [Fact]
    public void Closing_while_thumbnails_load_cancels_them_and_reopening_shows_every_thumbnail()
    {
        // Holding back each picture by a second ensures that the pack is closed while its
        // thumbnails are still on their way.
        content.Pictures.Server.Faults.Set(Tintabloom.Content.Server.FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(1), "/pictures/"));
        Opened o;
        try
        {
            o = Open();
            o.pack.OnButtonBackClicked();
            Assert.True(o.s.StepUntil(() => !o.pack.Active));
            // Only the header's parts remain in the content: the picture cells are gone.
            Assert.Equal([o.pack.bannerBand, o.pack.pnlPreview, o.pack.btnBack], o.pack.content.Children.ToArray());
        }
        finally
        {
            // Done in the finally block so that a failed assertion does not leave later tests with
            // a slow server.
            content.Pictures.Server.Faults.ClearAll();
        }
        using (o)
        {
            o.pack.OpenNewPack(MenuContent.Pack());
            Assert.True(o.s.StepUntil(() => o.pack.IsPackShow() && AllThumbs(o.pack)));
        }
    }

    [Theory]
    [InlineData("/catalogue/packs/none.json")]
    [InlineData("")]
    [InlineData("/color_test/Reward4.json")]
    public void A_pack_whose_list_does_not_load_shows_its_header_alone(string childUrl)
    {
        var record = MenuContent.Pack();
        record.childUrl = childUrl;
        // Open itself asserts that the pack appears, so a list that fails to load must not keep
        // the header from showing.
        using var o = Open(record);
        Assert.Empty(o.pack.positions);
        // With no pictures the content is as tall as the header, leaving no empty space to scroll
        // into.
        Assert.Equal(o.pack.pnlPreview.SizeDelta.Y, o.pack.content.SizeDelta.Y);
    }
}
