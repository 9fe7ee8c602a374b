/*
 * Times the main menu in a real window and prints frame work, memory use and the delay of
 * returning from a picture. Run writes a temporary catalogue, serves it from a local
 * ContentServer, points the global settings at it, and then drives one RaylibHost frame by frame.
 * Settle must succeed before anything is measured. Paged, Drive and DriveTo share that host and
 * the menu's grid, so each phase starts at the scroll position the one before it left; each
 * returns work per frame in milliseconds for Report. MeasureReturn runs last because it leaves the
 * menu that the scrolling phases work on.
 */
using System.Diagnostics;
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Bench;

/// <summary>
/// The main menu in a real window (needs a display): a category of 1,000 pictures with 300 x 300 thumbnails
/// scrolled slowly while thumbnails stream in, then end to end and back; frame work median, 95th percentile and
/// longest frame per phase, resident memory before and after; and the return from the coloring screen to the
/// restored menu. Run with: DISPLAY=:N bench/run menu
/// </summary>
public static class MenuBench
{
    /// <summary>
    /// Settle waits until the grid holds exactly COUNT items, so the catalogue and that check must
    /// use the same number. Thumb has its circle centre fixed at 150, half of THUMB, so a new
    /// thumbnail size needs a new centre too.
    /// </summary>
    private const int COUNT = 1000, THUMB = 300;

    /// <summary>Runs the measurements and prints one line each; "--size WxH" sets the window (540 x 960 unless given).</summary>
    public static void Run(string[] args)
    {
        var (width, height) = SizeOf(args);
        Engine.Log.ToConsole = false;
        var tree = Directory.CreateTempSubdirectory("tb-bench-menu-").FullName;
        var data = Directory.CreateTempSubdirectory("tb-bench-menu-data-").FullName;
        WriteCatalogue(tree);
        var server = ContentServer.StartAsync(tree).GetAwaiter().GetResult();
        try
        {
            // The data path is set before the prefs are reloaded and the global data is
            // initialised, and the server's address before the first screen loads, so the run
            // starts from the temporary directory and the generated catalogue.
            PersistentData.Path = data;
            PlayerPrefs.SaveDelay = TimeSpan.Zero;
            PlayerPrefs.Reload();
            SettingsController.EnsureInstance();
            GlobalData.InitGlobalData();
            GlobalGameState.Reset();
            ContentConfig.BaseUrl = server.BaseUrl;
            using var host = new RaylibHost(width, height) { MouseEnabled = false };
            host.Screens.Register(0, () => new MainMenuController());
            host.Screens.Register(1, () => new GameController());
            host.Screens.Load(0);
            var menu = Settle(host);
            Console.WriteLine($"menu: {menu.verticalListView.Count} pictures in {menu.verticalListView.columns} columns");
            // Sixty more frames let work left over from loading finish before the baseline is
            // read.
            host.Frames(60);
            long before = Rss();
            long managedBefore = GC.GetTotalMemory(true);
            // GetGCMemoryInfo describes the most recent collection, which here is the one
            // GetTotalMemory(true) has just forced.
            long committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
            Console.WriteLine($"  before: resident {before / 1048576.0:0.0} MB");
            // Both collector counters are read after the forced collections above, and their
            // differences are taken before the final Rss() forces more, so only collections that
            // happen during the scrolling phases are counted.
            var pauseBefore = GC.GetTotalPauseDuration();
            int gen2Before = GC.CollectionCount(2);
            // At most 80 pages of 12 frames, so up to 960 samples; fewer if the end of the grid
            // comes first.
            var paged = Paged(host, menu, pages: 80, rest: 12);
            Report("page by page, thumbnails streaming in", paged);
            Console.WriteLine($"  resident {Rss(collect: false) / 1048576.0:0.0} MB, GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB (before {committedBefore / 1048576.0:0.0}), thumbnail downloads {menu.verticalListView.Downloads}");
            var slow = Drive(host, menu, 450 * 0.9f, frames: 600);
            Report("slow scroll, thumbnails streaming", slow);
            Console.WriteLine($"  resident {Rss(collect: false) / 1048576.0:0.0} MB");
            var down = DriveTo(host, menu, 5000, toEnd: true);
            Report("fast scroll to the end", down);
            Console.WriteLine($"  resident {Rss(collect: false) / 1048576.0:0.0} MB");
            var up = DriveTo(host, menu, -5000, toEnd: false);
            Report("fast scroll back to the top", up);
            var pauses = GC.GetTotalPauseDuration() - pauseBefore;
            Console.WriteLine($"  collector while scrolling: {GC.CollectionCount(2) - gen2Before} full collections, {pauses.TotalMilliseconds:0} ms paused in all");
            // Lets outstanding work from the last scroll finish, so the closing memory figure is
            // taken at rest like the opening one.
            host.Frames(120);
            long after = Rss();
            // The raw samples of the four phases are joined and ranked again, since medians and
            // percentiles of separate phases can't be combined.
            Report("all scrolling", paged.Concat(slow).Concat(down).Concat(up).ToList());
            Console.WriteLine($"resident memory: {before / 1048576.0:0.0} MB before, {after / 1048576.0:0.0} MB after ({(after - before) / 1048576.0:+0.0;-0.0} MB); managed heap {managedBefore / 1048576.0:0.0} -> {GC.GetTotalMemory(true) / 1048576.0:0.0} MB; textures held {menu.verticalListView.loadTextures.Count}, cells made {menu.verticalListView.CellsCreated}, thumbnail downloads {menu.verticalListView.Downloads}");
            MeasureReturn(host, menu);
        }
        finally
        {
            // The host is declared with using inside the try, so it is disposed before this block
            // runs. The server stops before its directory is deleted, and a directory that can't
            // be deleted is left behind without failing the run.
            server.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(tree, true); } catch (IOException) { }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void MeasureReturn(RaylibHost host, MainMenuController menu)
    {
        var grid = menu.verticalListView;
        // Scrolls far from the top, so that coming back to the picture needs a real restore of the
        // position.
        grid.ScrollTo(60000);
        host.Frames(30);
        // Takes the lowest-numbered active cell whose top is below 300. First throws if there is
        // none.
        var cell = grid.ActiveCells.OrderBy(c => c.itemIndex).First(c => c.ScreenRect.Y > 300);
        int index = cell.itemIndex;
        // This one clock bounds both waits: 30 s for the picture to become playable, and 60 s from
        // the tap until the coloring screen has gone.
        var sw = Stopwatch.StartNew();
        menu.OnItemSelected(index, cell);
        while (sw.Elapsed.TotalSeconds < 30 && !(host.Screens.Current is GameController g && g.gamePlaying)) host.Frame();
        var game = (GameController)host.Screens.Current!;
        host.Frames(30);
        game.OnButtonBackClicked();
        while (sw.Elapsed.TotalSeconds < 60 && host.Screens.Current == game) host.Frame();
        // Starts only once the coloring screen is no longer current, so the time it needs to close
        // is not part of the result.
        var back = Stopwatch.StartNew();
        MainMenuController? m = null;
        while (back.Elapsed.TotalSeconds < 10)
        {
            host.Frame();
            // The current screen is read again each frame, because the menu shown after the return
            // need not be the controller passed in. The position counts as restored when a ready
            // menu has an active cell for the tapped item.
            m = host.Screens.Current as MainMenuController;
            if (m is { isReady: true } && m.verticalListView.ActiveCells.Any(c => c.itemIndex == index)) break;
        }
        // Both times come from the same clock, so the curtain time includes the restore time. The
        // two waits also share one limit of 10 s, and a wait that runs out prints a value near
        // 10,000 ms.
        double restored = back.Elapsed.TotalMilliseconds;
        while (back.Elapsed.TotalSeconds < 10 && !(m != null && m.curtain.Opacity <= 0.01f)) host.Frame();
        double shown = back.Elapsed.TotalMilliseconds;
        Console.WriteLine($"return from the coloring screen: position restored after {restored:0} ms, curtain gone after {shown:0} ms (item {index}, scroll {m?.verticalListView.ScrollY:0})");
    }

    /// <summary>
    /// Runs frames until the menu is usable, and throws after 60 s so that no phase measures a
    /// half-loaded grid.
    /// </summary>
    private static MainMenuController Settle(RaylibHost host)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 60)
        {
            host.Frame();
            // Being ready is not enough: scrolling must be enabled, all records must be listed,
            // and each active cell must have its thumbnail texture.
            if (host.Screens.Current is MainMenuController { isReady: true } m && m.verticalListView.enableScroll && m.verticalListView.Count == COUNT
                && m.verticalListView.ActiveCells.All(c => c.imgThumb?.Texture != null)) return m;
        }
        throw new InvalidOperationException("the menu did not settle");
    }

    // Page Down and a short rest, again and again: every screen's thumbnails are fetched, decoded and shown.
    private static List<double> Paged(RaylibHost host, MainMenuController menu, int pages, int rest)
    {
        var grid = menu.verticalListView;
        var work = new List<double>();
        // Stops within one unit of the end, so a rounding difference in the scroll position can't
        // keep the loop paging in place.
        for (int i = 0; i < pages && grid.ScrollY < grid.MaxScrollY - 1; i++)
        {
            // A step of 0.9 of the viewport keeps a tenth of the previous page in view.
            grid.ScrollTo(grid.ScrollY + grid.ViewportHeight * 0.9f);
            for (int f = 0; f < rest; f++)
            {
                host.Frame();
                // LastFrameWork is scaled by 1,000 because Report prints and compares
                // milliseconds.
                work.Add(host.LastFrameWork * 1000);
            }
        }
        return work;
    }

    private static List<double> Drive(RaylibHost host, MainMenuController menu, float speed, int frames)
    {
        var work = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            // The velocity is set again before each frame, so the scroll view's own slowing can't
            // change the speed during the phase. A positive speed moves towards the end, hence the
            // minus sign.
            menu.verticalListView.scrollRect.Velocity = new Vector2(0, -speed);
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
        }
        return work;
    }

    /// <summary>
    /// The sign of speed must agree with toEnd: positive for the end, negative for the top. With a
    /// mismatch the target is not approached and only the limit of 20,000 frames ends the loop. A
    /// grid already at its target gives an empty list, for which Report prints nothing.
    /// </summary>
    private static List<double> DriveTo(RaylibHost host, MainMenuController menu, float speed, bool toEnd)
    {
        var grid = menu.verticalListView;
        var work = new List<double>();
        for (int i = 0; i < 20000; i++)
        {
            if (toEnd ? grid.ScrollY >= grid.MaxScrollY - 1 : grid.ScrollY <= 1) break;
            grid.scrollRect.Velocity = new Vector2(0, -speed);
            host.Frame();
            work.Add(host.LastFrameWork * 1000);
        }
        return work;
    }

    private static void Report(string what, List<double> ms)
    {
        var s = ms.OrderBy(x => x).ToList();
        if (s.Count == 0) return;
        // Ranks are plain indexes into the sorted list without interpolation. With 50 frames the
        // median is element 25, the upper of the two middle ones, and p95 is element 47 (47.5 cut
        // down).
        Console.WriteLine($"{what}: {s.Count} frames, work median {s[s.Count / 2]:0.00} ms, p95 {s[(int)(s.Count * 0.95)]:0.00} ms, max {s[^1]:0.00} ms, over 16 ms: {s.Count(x => x > 16)}");
    }

    // Between phases the collector is left alone, so that its work while scrolling is counted as it happens.
    private static long Rss(bool collect = true)
    {
        if (collect)
        {
            // The second collection frees objects that were kept alive only until their finalizers
            // had run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    private static (int width, int height) SizeOf(string[] args)
    {
        int at = Array.IndexOf(args, "--size");
        var parts = at >= 0 && at + 1 < args.Length ? args[at + 1].Split('x') : [];
        // "720x1280" gives (720, 1280). A missing flag or value, a part that is not a number, or a
        // side under 400 drops the whole size: "300x900" gives 540 x 960, not 400 x 900.
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 400 && h >= 400 ? (w, h) : (540, 960);
    }

    private static void WriteCatalogue(string root)
    {
        void Write<T>(string url, T doc)
        {
            // The leading slash has to go, because Path.Combine would treat the url as a rooted
            // path and discard root.
            var path = Path.Combine(root, url.TrimStart('/'));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Json.Serialize(doc));
        }
        // Only one real picture is written. The records are clones of it that differ in id, kind,
        // title and thumbnail, so the grid gets 1,000 separate thumbnail files without 1,000
        // pictures being built.
        var picture = Tintabloom.Tests.Coloring.ColoringScreen.FixturePictures.Write(root, 1, 1);
        var records = new List<GameData>();
        Directory.CreateDirectory(Path.Combine(root, "thumbs"));
        for (int i = 0; i < COUNT; i++)
        {
            int id = 5000 + i;
            File.WriteAllBytes(Path.Combine(root, "thumbs", $"{id}.png"), Thumb(i));
            var g = picture.Clone();
            g.itemID = id;
            // One record in nine is large, starting with id 5004 and then 5013, which makes 111 of
            // the 1,000.
            g.itemKind = i % 9 == 4 ? GameData.ITEM_KIND_FREE_LARGE : GameData.ITEM_KIND_FREE_MEDIUM;
            g.thumbUrl = $"/thumbs/{id}.png";
            g.title = $"Picture {id}";
            records.Add(g);
        }
        // The requestUrl must equal the path the next line writes, or the category would have no
        // list to load.
        Write("/catalogue/categories.json", new CategoryList { dataList = [new Category { title = "A thousand", categoryID = 7, requestUrl = "/catalogue/category/7.json" }] });
        Write("/catalogue/category/7.json", new GameDataList { dataList = records });
        // The remaining lists are written empty, so a request for one gets a valid document
        // instead of a missing file.
        Write("/catalogue/daily.json", new GameDataList());
        Write("/catalogue/pages.json", new PageItemDataList());
        Write("/catalogue/news.json", new NewsItemDataList());
        Write("/catalogue/achievements.json", new AchievementDataList());
        Write("/music/music.json", new MusicItemDataList());
    }

    // Thumbnails of line-art-like content: white paper with coloured bands and dark strokes.
    private static byte[] Thumb(int seed)
    {
        var px = new uint[THUMB * THUMB];
        // Seeding with the picture's index gives the same thumbnails in each run, which keeps runs
        // comparable.
        var rnd = new Random(seed);
        var c = new Color32((byte)rnd.Next(80, 240), (byte)rnd.Next(80, 240), (byte)rnd.Next(80, 240), 255).Packed;
        for (int y = 0; y < THUMB; y++)
            for (int x = 0; x < THUMB; x++)
            {
                int d = (x - 150) * (x - 150) + (y - 150) * (y - 150);
                // d is the squared distance from the centre. The dark ring lies where d is within
                // 400 of 9000 + 800 * (seed % 7): around 9,000 (radius about 95) for seed 0 and
                // 11,400 (about 107) for seed 3. Slanted dark lines repeat every 97 steps of x +
                // 3y, and the disc inside d < 9000 takes the random colour.
                px[y * THUMB + x] = Math.Abs(d - 9000 - seed % 7 * 800) < 400 || (x + y * 3 + seed) % 97 == 0 ? 0xFF202020u : d < 9000 ? c : 0xFFFFFFFFu;
            }
        return ImageCodec.EncodePng(THUMB, THUMB, px);
    }
}
