/*
 * Plays a picture to its end on the coloring screen and checks that the achievement counters and
 * the daily count follow, in memory and on disk. The first test loads the achievement feed, then
 * finishes, saves and shares; the second skips the feed and starts from a file left by an earlier
 * run. Both finish the picture by selecting a colour and using the magic on it, three times over.
 */
using Tintabloom.Data;
using Tintabloom.Engine.Platform;
using Tintabloom.Menu;
using Tintabloom.Shell;
using Tintabloom.Tests.Coloring.ColoringScreen;

namespace Tintabloom.Tests.Menu;

/// <summary>The coloring screen feeds the achievements: a finish, the regions filled, a save and a share.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ColoringCountsTests(MenuContent content) : IClassFixture<MenuContent>, IDisposable
{
    private readonly string gallery = Directory.CreateTempSubdirectory("tb-gallery-").FullName;
    /// <summary>
    /// The gallery folder is static, so its value is kept here for Dispose to put back.
    /// </summary>
    private readonly string previousGallery = Gallery.Folder;

    public void Dispose()
    {
        Gallery.Folder = previousGallery;
        // A temporary folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(gallery, true); } catch (IOException) { }
    }

    private static void LoadAchievements() => AchievementFeed.AsyncLoad(CancellationToken.None).GetAwaiter().GetResult();

    [Fact]
    public void Finishing_saving_and_sharing_a_picture_count_towards_their_achievements()
    {
        using var s = new ColoringSession(content.Pictures);
        Gallery.Folder = gallery;
        // Together with the clipboard switch below, this keeps the share from reaching out to
        // desktop tools on the machine running the tests.
        ShareSheet.RevealInFileManager = false;
        Clipboard.UseSystemTools = false;
        // Starting from null makes the later finishedToday of 1 the work of this picture alone.
        GlobalData.dailyColorData = null;
        LoadAchievements();
        var screen = s.Open(content.Pictures.Record(1));
        s.TapRegion(10);
        // Two hints on the selected colour count as hints used.
        screen.OnButtonShowHintClicked();
        screen.OnButtonShowHintClicked();
        for (int i = 0; i < 3; i++)
        {
            // Picks the first colour that still has a button; First would throw if none were left,
            // so each of the three rounds needs a colour to work on.
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown));
        var list = GlobalData.achievementDataList;
        Assert.Equal(1, list.SearchAchievement(101)!.Progress);
        // Regions count however they were filled: the one tapped by hand and those done by the
        // magic add up to 4.
        Assert.Equal(4, list.SearchAchievement(108)!.Progress);
        Assert.Equal(2, list.SearchAchievement(103)!.Progress);
        Assert.Equal(1, GlobalData.dailyColorData!.finishedToday);

        // Earlier steps may have raised toasts already, so the save is recognised by the number
        // going up and not by a fixed count.
        int toasts = DialogManager.instance!.Toasts.Count;
        screen.OnButtonSaveClicked();
        screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => DialogManager.instance!.Toasts.Count > toasts));
        // The save and share buttons only choose what happens; the same image button then carries
        // it out.
        screen.OnButtonShareClicked();
        screen.OnButtonSaveImageClicked();
        Assert.True(s.StepUntil(() => list.SearchAchievement(107)!.Progress == 1));
        // After one save and one share both counters stand at 1, so pressing the image button
        // twice counts double for neither.
        Assert.Equal(1, list.SearchAchievement(110)!.Progress);
        var saved = GlobalData.LoadLocalAchievement()!;
        Assert.Equal((1, 1, 1), (saved.SearchAchievement(101)!.Progress, saved.SearchAchievement(110)!.Progress, saved.SearchAchievement(107)!.Progress));
    }

    [Fact]
    public void A_picture_opened_without_the_menu_counts_into_the_achievements_kept_from_an_earlier_run()
    {
        using var s = new ColoringSession(content.Pictures);
        GlobalData.dailyColorData = null;
        // Plays the part of an earlier run: 101 has no progress and 108 already has five regions.
        // The feed is not loaded in this test, so the counts have to build on this file.
        File.WriteAllText(s.PathOf(GlobalData.ACHIEVEMENT_FILE),
            """{"achievements":[{"ItemID":101,"Kind":101,"Progress":0,"AchievementLevels":[{"MaxValue":1,"LevelID":1}]},""" +
            """{"ItemID":108,"Kind":108,"Progress":5,"AchievementLevels":[{"MaxValue":30000,"LevelID":1}]}]}""");
        var screen = s.Open(content.Pictures.Record(1));
        for (int i = 0; i < 3; i++)
        {
            screen.OnColorSelected(screen.uiColors.First(c => c.colorButton != null).colorButton!);
            screen.OnButtonRealMagicClicked();
        }
        Assert.True(s.StepUntil(() => screen.finishPanelShown));

        var saved = GlobalData.LoadLocalAchievement()!;
        var finished = saved.SearchAchievement(101)!;
        // The file names no Finished value; it becomes true because progress reaches the level's
        // MaxValue of 1.
        Assert.Equal((1, true), (finished.Progress, finished.AchievementLevels[0].Finished));
        // The picture's four regions on top of the five counted before.
        Assert.Equal(9, saved.SearchAchievement(108)!.Progress);
        Assert.Equal(1, GlobalData.dailyColorData!.finishedToday);
    }
}
