/*
 * Feeds finished pictures, hints, saves and shares into GlobalData and checks the progress and
 * level flags of the achievements they count towards. The table is loaded from the shared content
 * server before each test, and A and Levels look it up again on every call, because a load
 * replaces the objects. Restart followed by Load plays the part of a new process that merges the
 * saved files into the feed. Tests that depend on the date move GlobalData.Clock.
 */
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Menu;
using Tintabloom.Tests.Data;

namespace Tintabloom.Tests.Menu;

/// <summary>The standard achievement table from the real content server, counted from the actions that feed each kind.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class AchievementCountingTests : LocalFilesFixture, IClassFixture<MenuContent>
{
    private readonly MenuContent content;

    public AchievementCountingTests(MenuContent content)
    {
        this.content = content;
        // The address must be set before Load, which fetches the table from it.
        ContentConfig.BaseUrl = content.BaseUrl;
        Load();
    }

    /// <summary>
    /// Waits for the load to end, so tests can read the table on the next line.
    /// </summary>
    private static void Load(string? address = AchievementFeed.ACHIEVEMENTS_URL) =>
        AchievementFeed.AsyncLoad(CancellationToken.None, address).GetAwaiter().GetResult();

    private static AchievementItem A(int id) => GlobalData.achievementDataList.SearchAchievement(id)!;

    private static bool[] Levels(int id) => A(id).AchievementLevels.Select(l => l.Finished).ToArray();

    /// <summary>
    /// Without categories the field is null and not an empty array, so the counting also meets
    /// pictures that have none.
    /// </summary>
    private static GameData Picture(int id, params int[] categories) => new() { itemID = id, categoryids = categories.Length > 0 ? categories : null };

    private static GameData Daily(int id, int year, int month, int day) => new() { itemID = id, year = year, month = month, day = day };

    /// <summary>
    /// Reports the picture as finished; whether it counts as a daily one follows from the picture
    /// itself.
    /// </summary>
    private static void Finish(GameData g, bool replay = false, int regions = 0) =>
        GlobalData.ProcessItem(g, g.IsDaily, true, replay, regions, 0, 0);

    public static TheoryData<string, int, int, bool[]> Kinds => new()
    {
        // action, achievement, progress after it, its levels' finished flags
        { "finish", 101, 1, [true, false, false, false] },
        { "daily finish", 102, 7, [true, false, false] },
        { "hints", 103, 15, [true, false, false] },
        { "save", 110, 15, [true, false, false] },
        { "share", 107, 5, [true, false, false] },
        { "regions", 108, 30000, [true, false, false] },
        { "intense day", 105, 5, [true, false, false] },
        { "replay", 106, 3, [true, false, false] },
        { "each category", 111, 2, [true] },
        { "category art", MenuContent.CATEGORY_ACHIEVEMENT, 2, [true] },
        { "collected hints", 113, 13, [true] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_counts_from_the_actions_that_feed_it_and_finishes_its_levels(string action, int id, int progress, bool[] finished)
    {
        switch (action)
        {
            case "finish": Finish(Picture(1)); break;
            // Seven different days, because a day counts only once.
            case "daily finish": for (int d = 1; d <= 7; d++) Finish(Daily(100 + d, 2024, 3, d)); break;
            case "hints": GlobalData.ProcessItem(Picture(1), false, false, false, 0, 15, 0); break;
            case "save": for (int i = 0; i < 15; i++) GlobalData.HandleSaveImage(); break;
            case "share": for (int i = 0; i < 5; i++) GlobalData.HandleShareImage(); break;
            // 29999 regions in one picture and 1 in another reach 30000, so the total runs across
            // pictures.
            case "regions": GlobalData.ProcessItem(Picture(1), false, false, false, 29999, 0, 0); GlobalData.ProcessItem(Picture(2), false, false, false, 1, 0, 0); break;
            // All five are finished on the same clock day, which is what this kind counts.
            case "intense day": for (int i = 0; i < 5; i++) Finish(Picture(i)); break;
            case "replay": for (int i = 0; i < 3; i++) Finish(Picture(i), replay: true); break;
            case "each category": Finish(Picture(1, 10, 13)); Finish(Picture(2, 13)); break;
            case "category art": Finish(Picture(1, MenuContent.CATEGORY)); Finish(Picture(2, MenuContent.CATEGORY)); break;
            // Three collected hints end at 13, so the count already stands at ten before the
            // action.
            case "collected hints": GlobalData.ProcessItem(Picture(1), false, false, false, 0, 0, 3); break;
        }
        Assert.Equal(progress, A(id).Progress);
        Assert.Equal(finished, Levels(id));

        // What was counted is in the files: a new process merges it back.
        Restart();
        Load();
        Assert.Equal(finished, Levels(id));
        // The flags must come back exactly, but for the progress only a loss is an error.
        Assert.True(A(id).Progress >= progress);
    }

    [Fact]
    public void Levels_finish_one_after_another_at_their_goals()
    {
        // The ids 0 to 198 make 199 finishes, one short of the second level's goal of 200.
        for (int i = 0; i < 199; i++) Finish(Picture(i));
        Assert.Equal([true, false, false, false], Levels(101));
        Finish(Picture(199));
        Assert.Equal(200, A(101).Progress);
        Assert.Equal([true, true, false, false], Levels(101));
    }

    [Fact]
    public void A_second_finish_counts_only_for_today_and_never_for_pictures_or_categories()
    {
        Finish(Picture(1, MenuContent.CATEGORY));
        Finish(Picture(1, MenuContent.CATEGORY));
        Finish(Picture(1, MenuContent.CATEGORY), replay: true);
        // Three finishes of one picture, the last as a replay: the picture and its category count
        // once, the intense day counts the two that are not replays, and the replay kind counts
        // one.
        Assert.Equal((1, 1, 2, 1), (A(101).Progress, A(MenuContent.CATEGORY_ACHIEVEMENT).Progress, A(105).Progress, A(106).Progress));
        // Today's total includes the replay, unlike the intense day achievement; the overall total
        // counts the picture once.
        Assert.Equal(3, GlobalData.dailyColorData!.finishedToday);
        Assert.Equal(1, GlobalData.dailyColorData.totalFinished);
    }

    [Fact]
    public void A_daily_picture_counts_once_for_its_day_and_never_for_its_category()
    {
        var g = Daily(50, 2024, 3, 14);
        // The category is set on purpose, to show that a daily picture does not feed the category
        // achievement.
        g.categoryids = [MenuContent.CATEGORY];
        Finish(g);
        Finish(g);
        var march = GlobalData.dailyColorData!.SearchYear(2024).SearchMonth(3);
        Assert.Equal([14], march.days);
        Assert.Equal(1, GlobalData.dailyColorData.SearchYear(2024).progress);
        Assert.Equal((1, 0), (A(102).Progress, A(MenuContent.CATEGORY_ACHIEVEMENT).Progress));
    }

    [Fact]
    public void The_full_month_and_full_year_goals_are_the_days_of_that_month_and_year()
    {
        // "Winning habit" stands for February 2020 (29 days), "Fancy vellowisp" for 2020 (366 days).
        Finish(Daily(1, 2020, 2, 1));
        Assert.Equal([false], Levels(109));
        // Brings the month to 28 days, which would be enough in a common year but is one short in
        // 2020.
        for (int d = 2; d <= 28; d++) Finish(Daily(d, 2020, 2, d));
        Assert.Equal([false], Levels(109));
        Finish(Daily(29, 2020, 2, 29));
        Assert.Equal([true], Levels(109));
        Assert.Equal([false], Levels(112));

        var day = new DateTime(2020, 1, 1);
        for (int n = 0; n < 366; n++, day = day.AddDays(1))
            if (day.Month != 2) Finish(Daily(1000 + n, day.Year, day.Month, day.Day));
        Assert.Equal(366, GlobalData.dailyColorData!.SearchYear(2020).progress);
        Assert.Equal([true], Levels(112));
    }

    [Fact]
    public void Each_month_level_finishes_with_the_days_of_its_own_month_and_the_card_counts_the_newest()
    {
        // The feed gives the full-month kind a level per month of the daily list, newest first.
        var month = A(109);
        // The id holds year and month, so 202402 is February 2024, and a goal of -1 stands for the
        // number of days in that month. The feed's own level stays last, which gives three flags
        // in the checks below.
        month.AchievementLevels.InsertRange(0, [
            new AchievementLevel { LevelID = 202403, MaxValue = -1, Title = "March" },
            new AchievementLevel { LevelID = 202402, MaxValue = -1, Title = "February" }]);
        for (int d = 1; d <= 10; d++) Finish(Daily(d, 2024, 3, d));
        Assert.Equal(10, month.Progress);
        // The picture ids start at 101 to stay apart from the March ones. 28 days are one short of
        // the 29 in February 2024.
        for (int d = 1; d <= 28; d++) Finish(Daily(100 + d, 2024, 2, d));
        Assert.Equal([false, false, false], Levels(109));
        Finish(Daily(129, 2024, 2, 29));
        Assert.Equal([false, true, false], Levels(109));
        // February is complete, yet the progress still shows the 10 days of March, the newest
        // month.
        Assert.Equal(10, month.Progress);
        Assert.Equal("February", month.DisplayLevel()!.Title);
    }

    [Fact]
    public void Active_days_run_on_consecutive_days_and_restart_after_a_gap_or_when_the_clock_goes_back()
    {
        // Stands for one start of the program on the day the clock gives, and returns the length
        // of the run of active days.
        int Run()
        {
            Restart();
            Load();
            return A(104).Progress;
        }
        Assert.Equal(1, Run());
        GlobalData.Clock = () => NOW.AddDays(1);
        Assert.Equal(2, Run());
        // The last active day was day 1, so the gap to day 4 starts a new run at one.
        GlobalData.Clock = () => NOW.AddDays(4);
        Assert.Equal(1, Run());
        for (int d = 5; d <= 8; d++)
        {
            // The lambda reads the loop variable itself, so Run has to be called before d moves
            // on. Days 5 to 8 extend the run from day 4 to five days.
            GlobalData.Clock = () => NOW.AddDays(d);
            Run();
        }
        Assert.Equal(5, A(104).Progress);
        Assert.Equal([true, false, false], Levels(104));
        // The clock goes back from day 8 to day 2, which is no following day, so the run starts
        // again and today's count is empty.
        GlobalData.Clock = () => NOW.AddDays(2);
        Assert.Equal(1, Run());
        Assert.Equal(0, GlobalData.dailyColorData!.finishedToday);
    }

    [Fact]
    public void Merging_keeps_progress_and_flags_of_achievements_and_levels_the_feed_still_has()
    {
        Finish(Picture(1));
        A(101).AchievementLevels[0].Claim = true;
        var saved = A(101);
        // Level 77 and achievement 999 exist only in the local data, so the merge with the feed
        // must drop both.
        saved.AchievementLevels.Add(new AchievementLevel { LevelID = 77, Finished = true });
        GlobalData.achievementDataList.achievements.Add(new AchievementItem { ItemID = 999, Progress = 3, AchievementLevels = [new AchievementLevel { LevelID = 1 }] });
        // The edits above go straight into the objects, so they have to be saved by hand before
        // the restart.
        GlobalData.SaveLocalAchievement();

        Restart();
        Load();
        Assert.Null(GlobalData.achievementDataList.SearchAchievement(999));
        Assert.Null(A(101).SearchLevel(77));
        Assert.Equal((1, true, true), (A(101).Progress, A(101).AchievementLevels[0].Finished, A(101).AchievementLevels[0].Claim));
    }

    /// <summary>
    /// The addresses stand for a file that is not there, a file that is not an achievement list, no
    /// address, and a scheme other than the server's.
    /// </summary>
    [Theory]
    [InlineData("/catalogue/missing.json")]
    [InlineData("/color_test/Reward4.json")]
    [InlineData("")]
    [InlineData("ftp://elsewhere/achievements.json")]
    public void A_feed_that_does_not_load_never_replaces_the_local_file_and_the_day_still_starts(string address)
    {
        Finish(Picture(1));
        var kept = Text("achievement_local.json");
        // With the daily file gone, finding it again after the load shows that the day was started
        // although the feed failed.
        System.IO.File.Delete(File("daily_color_local.json"));

        Restart();
        Load(address);
        Assert.Empty(GlobalData.achievementDataList.achievements);
        Assert.True(System.IO.File.Exists(File("daily_color_local.json")));
        // Counting on with an empty table must not write that table over the saved progress, which
        // would be lost for the next good load.
        Finish(Picture(2));
        GlobalData.HandleSaveImage();
        Assert.Equal(kept, Text("achievement_local.json"));
    }

    [Fact]
    public void An_achievement_without_levels_is_left_out_and_a_goal_of_minus_one_finishes_at_the_first_count()
    {
        // Item 5 has no levels and is dropped, while 111 is passed on from the loaded table with
        // its levels and stays.
        GlobalData.MergeAchievements(new AchievementDataList
        {
            achievements = [new AchievementItem { ItemID = 5, Kind = AchievementItem.ACHIE_KIND_FINISHED_PICTURE }, A(111)],
        });
        Assert.Equal([111], GlobalData.achievementDataList.achievements.Select(a => a.ItemID));
        Finish(Picture(1, 3));
        Assert.Equal([true], Levels(111));
        // The level just finished has not been claimed, so it is the first one on offer.
        Assert.Equal((111, 1), (GlobalData.achievementDataList.FirstClaimable()!.Value.item.ItemID, GlobalData.achievementDataList.FirstClaimable()!.Value.level.LevelID));
    }
}
