/*
 * Shows the achievements panel, the unlock alert and a pack in a real window and checks their
 * placement and colours from screenshots. PartsScreen holds these parts without the rest of the
 * menu, and the constructor prepares the static player data and loads the achievement feed that
 * they read. The test opens the panel and alert together, then closes both and opens the pack,
 * with FramesUntil waiting out movement and image loading before each shot.
 */
using System.Diagnostics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.UI;
using Tintabloom.Menu;
using Tintabloom.Shell;
using Tintabloom.Tests.Menu;

namespace Tintabloom.WindowTests.Menu;

/// <summary>The achievements panel with the unlock alert, and a pack screen, in a real window at a portrait and a wide size.</summary>
[Collection("window")]
public sealed class MenuPartsWindowTests : IClassFixture<MenuContent>, IDisposable
{
    private sealed class PartsScreen : Screen
    {
        public readonly AchievementsPanel panel = new();
        /// <summary>
        /// With auto-hide on, the alert could leave while images are still loading, before the
        /// screenshot is taken.
        /// </summary>
        public readonly AchievementUnlockAlert alert = new() { autoHideAlert = false };
        public readonly PackController pack = new();

        protected override void Start()
        {
            MenuCanvasScale.Attach(this);
            // Added first so that it lies behind the parts; the alert comes after the panel
            // because it has to show on top of it.
            Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = System.Numerics.Vector2.Zero, Color = Theme.Surface });
            Root.Children.Add(pack);
            Root.Children.Add(panel);
            Root.Children.Add(alert);
            Root.Children.Add(new DialogManager());
        }
    }

    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-window-menu-").FullName;

    public MenuPartsWindowTests(MenuContent content)
    {
        // The path comes first so that the reload and InitGlobalData work on this test's empty
        // folder and not on data from an earlier test.
        PersistentData.Path = dataDir;
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PlayerPrefs.Reload();
        GlobalData.InitGlobalData();
        GlobalData.dailyColorData = null;
        ContentConfig.BaseUrl = content.BaseUrl;
        // Needs BaseUrl set above. A constructor can't await, so it blocks until the feed is
        // loaded and the test can search it.
        AchievementFeed.AsyncLoad(CancellationToken.None).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the outcome instead of asserting. The condition is tested once more after the
    /// deadline, so a state reached in the last frame still counts.
    /// </summary>
    private static bool FramesUntil(RaylibHost host, Func<bool> condition, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            host.Frame();
        }
        return condition();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_achievements_panel_the_unlock_alert_and_a_pack_look_right(int width, int height)
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        var screen = new PartsScreen();
        host.Screens.Show(() => screen);
        host.Frame();
        host.Resize(width, height);
        // Waits until the host reports the requested size, since positions are later compared with
        // width and height.
        Assert.True(FramesUntil(host, () => host.ScreenInfo.Width == width && host.ScreenInfo.Height == height, 5), "the window did not take its size");
        host.Frames(3);

        screen.panel.OnButtonAchievementClicked();
        var hints = GlobalData.achievementDataList.SearchAchievement(113)!;
        screen.alert.ShowAlertAchievementUnlocked(hints, hints.AchievementLevels[0]);
        // All is true for an empty list, so the count check keeps this from passing before the
        // cards exist. Images are awaited for the first three cards, as cards further down may not
        // have loaded theirs.
        Assert.True(FramesUntil(host, () => screen.panel.cards.Count > 0 && !screen.panel.IsMoving() && !screen.alert.IsMoving()
            && screen.panel.cards.Take(3).All(c => c.imgThumb.Texture != null) && screen.alert.imgThumb.Texture != null));
        var shot = Display.ShotPath($"achievements-{width}x{height}");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        var alert = screen.alert.ScreenRect;
        Assert.True(alert.X >= 0 && alert.XMax <= width && alert.Y >= 0, $"the alert lies inside the window: {alert}");
        // Reads 8 pixels below the top edge, in the card's margin above its content.
        Display.Near(Color.white, px((int)alert.Center.X, (int)alert.Y + 8), where: "alert card");
        var card = screen.panel.cards[0].ScreenRect;
        // One pixel of slack absorbs rounding in the scaled layout.
        Assert.True(card.XMax <= width + 1, $"the first card fits the window: {card}");
        Display.Near(Color.white, px((int)card.XMax - 12, (int)card.Y + 12), where: "first card's right end");
        var bar = screen.panel.cards[0].progressTrack.ScreenRect;
        // The track's own colour at its centre means that the progress fill doesn't reach halfway.
        Display.Near(Theme.Divider, px((int)bar.Center.X, (int)bar.Center.Y), where: "empty progress bar");

        // The panel and the alert lie over the pack, so both are sent away before it is
        // photographed.
        screen.panel.OnButtonBackAchievementClicked();
        screen.alert.Hide();
        screen.pack.OpenNewPack(MenuContent.Pack());
        // Requiring exactly three positions also rules out the empty list, for which All would be
        // true.
        Assert.True(FramesUntil(host, () => screen.pack.IsPackShow() && !screen.pack.IsMoving() && !screen.panel.Active
            && screen.pack.positions.Count == 3 && screen.pack.positions.All(p => p.thumb != null)));
        host.Frames(2);
        shot = Display.ShotPath($"pack-{width}x{height}");
        host.Screenshot(shot);
        px = Display.Load(shot);
        var first = screen.pack.positions[0].cell!.ScreenRect;
        var second = screen.pack.positions[1].cell!.ScreenRect;
        // The tops may differ by less than a pixel, which still counts as one row.
        Assert.True(first.X >= 0 && second.XMax <= width && Math.Abs(first.Y - second.Y) < 1, "two cells side by side in the window");
        Display.Near(Color.white, px((int)first.X + 10, (int)first.Center.Y), where: "pack cell");
        var banner = screen.pack.imgBanner.ScreenRect;
        Display.Near(Theme.AccentSoft, px((int)banner.Center.X, (int)banner.Y + 10), where: "banner without a picture");
        Assert.Empty(host.Errors);
    }
}
