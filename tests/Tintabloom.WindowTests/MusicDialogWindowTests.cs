/*
 * Checks the music dialog's layout and row states against a content server run by the test itself.
 * The constructor writes a song list and files, starts the server, then points the process-wide
 * settings and caches at it and at an empty data folder. The test opens the dialog, waits for it
 * to initialise, starts one slow download and inspects both the rows and a screenshot. Because
 * that state is static, these tests share a collection with the other window tests, which xUnit
 * runs one after another.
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
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.WindowTests;

/// <summary>The music dialog in a real window, portrait and wide, with a song downloading.</summary>
[Collection("window")]
public sealed class MusicDialogWindowTests : IDisposable
{
    private sealed class DialogScreen : Engine.Core.Screen
    {
        protected override void Start()
        {
            Root.Scaler.ReferenceWidth = 1080;
            Root.Scaler.ReferenceHeight = 1920;
            Root.Scaler.MatchWidthOrHeight = 0.5f;
            Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Surface });
            // Added after the background so that dialogs draw on top of it; the test reaches it
            // through DialogManager.instance.
            Root.Children.Add(new DialogManager());
        }
    }

    /// <summary>
    /// Serves as the content of all the songs; the test looks at row states and pixels, not at
    /// sound.
    /// </summary>
    private static readonly byte[] mp3 = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0, 0xFF, 0xFB, 0x90, 0x64];

    private readonly string tree = Directory.CreateTempSubdirectory("tb-window-music-").FullName;
    private readonly string dataDir = Directory.CreateTempSubdirectory("tb-window-music-data-").FullName;
    private readonly RunningContentServer server;

    public MusicDialogWindowTests()
    {
        Directory.CreateDirectory(Path.Combine(tree, "music"));
        // The built-in tune has no url and comes first, which is why the test expects it at row 0.
        // The other ids have to match the file names written below.
        File.WriteAllText(Path.Combine(tree, "music", "music.json"), Json.Serialize(new MusicItemDataList
        {
            dataList =
            [
                new MusicItem { id = SoundManager.DEFAULT_MUSIC_ID, title = "Tintabloom", subTitle = "The built-in tune" },
                new MusicItem { id = "song_meadow", title = "Morning Meadow", subTitle = "Bright and easy", url = "/music/song_meadow.mp3" },
                new MusicItem { id = "song_lantern", title = "Lantern Walk", subTitle = "Slow and dreamy", url = "/music/song_lantern.mp3" },
                new MusicItem { id = "song_paper_boats", title = "Paper Boats", subTitle = "Light and playful", url = "/music/song_paper_boats.mp3" },
            ],
        }));
        foreach (var id in new[] { "song_meadow", "song_lantern", "song_paper_boats" }) File.WriteAllBytes(Path.Combine(tree, "music", id + ".mp3"), mp3);
        // A constructor cannot await, so it blocks until the server is up and its address is
        // known.
        server = ContentServer.StartAsync(tree).GetAwaiter().GetResult();
        // Twenty seconds outlasts the 40 frames drawn after the click, about 0.7 seconds at 60 a
        // second, so the song is still downloading when its state is checked.
        server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(20), "/music/song_lantern"));
        PersistentData.Path = dataDir;
        // Puts one song in the data folder beforehand, so the list mixes local and remote songs.
        File.WriteAllBytes(Path.Combine(dataDir, "song_meadow.mp3"), mp3);
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        // Has to follow the change of data folder, or preferences from an earlier test would
        // remain in memory.
        PlayerPrefs.Reload();
        SettingsController.instance = null;
        SettingsController.EnsureInstance();
        ContentConfig.BaseUrl = server.BaseUrl;
        GlobalConstant.MusicListUrl = "";
        // Clears the cached list, so that the dialog cannot show one left by another test; Dispose
        // clears it again for the next.
        GlobalData.musicDataList = null;
    }

    public void Dispose()
    {
        // The server stops before the folder it serves is deleted.
        server.StopAsync().GetAwaiter().GetResult();
        GlobalData.musicDataList = null;
        try { Directory.Delete(tree, true); } catch (IOException) { }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_dialog_lists_the_songs_and_shows_a_download(int width, int height)
    {
        Display.Require();
        using var host = new RaylibHost(width, height) { MouseEnabled = false };
        host.Screens.Show(() => new DialogScreen());
        host.Frames(3);
        DialogManager.ShowMusicSelectionDialog(true);
        var dialog = DialogManager.instance!.Children.OfType<DialogMusicSelectionController>().Single();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 10 && !dialog._initialized) host.Frame();
        // The wait also ends after ten seconds, so this separates a timeout from success.
        Assert.True(dialog._initialized);
        dialog.musicSelectItemList.Single(r => r.itemID == "song_lantern").buttonDownload.Click();
        host.Frames(40);

        var shot = Display.ShotPath($"music-dialog-{width}x{height}");
        host.Screenshot(shot);
        var px = Display.Load(shot);
        var card = dialog.card.ScreenRect;
        Assert.True(card.X >= 0 && card.XMax <= width && card.Y >= 0 && card.YMax <= height, $"the dialog {card} fits the window");
        var rows = dialog.musicSelectItemList;
        // A row may reach past the card if its centre is outside the scroll view. With the card
        // ending at 900, a row ending at 901 passes on the one-pixel allowance, while one ending
        // at 940 has to be scrolled out of view.
        Assert.All(rows, r => Assert.True(r.ScreenRect.YMax <= card.YMax + 1 || !dialog.scrollView.ScreenRect.Contains(r.ScreenRect.Center), $"row {r.itemID} spills out of the card"));
        var builtIn = rows[0];
        Assert.Equal(MusicSelectItemState.Playing, builtIn.state);
        var radio = builtIn.buttonApply.ScreenRect.Center;
        // Scans 41 pixels across the selector's centre, so the exact place of the mark does not
        // matter. Red above 200 with green below 140 cannot be white or a grey, where the channels
        // are equal.
        Assert.True(Enumerable.Range(-20, 41).Any(d => px((int)radio.X + d, (int)radio.Y).r > 200 && px((int)radio.X + d, (int)radio.Y).g < 140), "the chosen row's selector shows the accent colour");
        Assert.Equal(MusicSelectItemState.Downloading, rows.Single(r => r.itemID == "song_lantern").state);
        Display.Near(Color.white, px((int)card.Center.X, (int)(card.Y + 20)), tolerance: 16, where: "the card");
        Assert.Empty(host.Errors);
    }
}
