/*
 * Checks that daily colouring records and achievement progress survive being written to local JSON
 * files and read back. Both live in static fields of GlobalData, so a test fills or initialises
 * those fields, calls a save or an event handler, and then inspects the file or loads it again.
 * Missing files and corrupt ones are covered too: a corrupt file is moved to a .bad name instead
 * of being lost.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Data;

/// <summary>
/// The tests change static state and files with fixed names; sharing one xUnit collection keeps
/// them from running in parallel with other classes in it.
/// </summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DailyAndAchievementTests : LocalFilesFixture
{
    [Fact]
    public void A_first_start_creates_and_writes_a_daily_record_starting_today()
    {
        GlobalData.InitDailyColorData();
        var d = GlobalData.dailyColorData!;
        Assert.Equal((20240315, 20240315, 0, 0), (d.startActiveDay, d.endActiveDay, d.finishedToday, d.totalFinished));
        // The exact text pins property names and their order, so renaming a member of the record
        // shows up here as a changed file format.
        Assert.Equal("{\"totalFinished\":0,\"finishedItems\":[],\"finishedDailyItems\":[],\"years\":[],\"startActiveDay\":20240315," +
                     "\"endActiveDay\":20240315,\"finishedToday\":0,\"categorys\":[]}", Text("daily_color_local.json"));
        Assert.Equal((new DateTime(2024, 3, 15), new DateTime(2024, 3, 15)), (d.GetStartDay(), d.GetEndDay()));
    }

    [Fact]
    public void Daily_record_survives_a_restart_and_a_corrupt_one_is_kept_aside_and_recreated()
    {
        GlobalData.InitDailyColorData();
        GlobalData.dailyColorData!.SearchYear(2024).SearchMonth(2).days.Add(29);
        GlobalData.dailyColorData.startActiveDay = 20240301;
        GlobalData.SaveDailyColorData();
        // Dropping the record in memory means that the values checked next can only have come from
        // the file.
        GlobalData.dailyColorData = null;
        GlobalData.InitDailyColorData();
        Assert.Equal(29, GlobalData.dailyColorData!.SearchYear(2024).SearchMonth(2).days.Single());
        Assert.Equal(20240301, GlobalData.dailyColorData.startActiveDay);

        // The cut-off JSON cannot be parsed, so the start day falls back from 20240301 to today,
        // and the broken text must remain readable in the .bad file.
        System.IO.File.WriteAllText(File("daily_color_local.json"), "{\"totalFinished\":");
        GlobalData.InitDailyColorData();
        Assert.Equal(20240315, GlobalData.dailyColorData!.startActiveDay);
        Assert.Equal("{\"totalFinished\":", Text("daily_color_local.json.bad"));
    }

    [Fact]
    public void Saving_without_a_daily_record_writes_nothing()
    {
        GlobalData.SaveDailyColorData();
        Assert.False(System.IO.File.Exists(File("daily_color_local.json")));
    }

    /// <summary>
    /// 1900 is no leap year but 2000 is, by the century rule. Year 10000 and month 13 lie outside
    /// what DateTime accepts, yet the lookup must not throw: the year gets 366 days and the month
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2024, 2, 366, 29)]
    [InlineData(2023, 2, 365, 28)]
    [InlineData(1900, 2, 365, 28)]
    [InlineData(2000, 2, 366, 29)]
    [InlineData(2024, 4, 366, 30)]
    [InlineData(2024, 12, 366, 31)]
    [InlineData(10000, 13, 366, 0)]
    public void Year_and_month_lookups_create_entries_with_their_lengths(int year, int month, int daysInYear, int daysInMonth)
    {
        var d = new DailyColorData();
        var y = d.SearchYear(year);
        var m = y.SearchMonth(month);
        Assert.Equal((year, daysInYear, 0, month, daysInMonth), (y.year, y.totalInYear, y.progress, m.month, m.totalInMonth));
        Assert.Same(y, d.SearchYear(year));
        Assert.Same(m, y.SearchMonth(month));
        Assert.Single(d.years);
        // The days are stored unsorted, and SearchDay returns an index: day 1 is at index 1, and
        // the absent day 2 gives -1.
        m.days.AddRange([3, 1]);
        Assert.Equal((1, -1), (m.SearchDay(1), m.SearchDay(2)));
    }

    private static AchievementItem Item(int kind, int progress, params int[] levels) => new()
    {
        Kind = kind,
        Progress = progress,
        AchievementLevels = levels.Select((v, i) => new AchievementLevel { MaxValue = v, LevelID = i + 1 }).ToList(),
    };

    /// <summary>
    /// Saving lifts its item from 0 to 1, which finishes the level at 1 but not the one at 3.
    /// Sharing lifts its item from 2 to 3 and finishes that level, while kind 101 stays at 0. The
    /// results are read back from the file, so the handlers must have written it themselves.
    /// </summary>
    [Fact]
    public void Saving_and_sharing_count_their_own_kind_finish_levels_reached_and_write_the_file()
    {
        GlobalData.achievementDataList = new AchievementDataList
        {
            achievements = [Item(AchievementItem.ACHIE_KIND_SAVE_IMAGE, 0, 1, 3), Item(AchievementItem.ACHIE_KIND_SHARE_IMAGE, 2, 3), Item(101, 0, 1)],
        };
        GlobalData.achievementsMerged = true;
        GlobalData.HandleSaveImage();
        GlobalData.HandleShareImage();
        var back = GlobalData.LoadLocalAchievement()!.achievements;
        Assert.Equal([1, 3, 0], back.Select(a => a.Progress));
        Assert.Equal([true, false], back[0].AchievementLevels.Select(l => l.Finished));
        Assert.True(back[1].AchievementLevels[0].Finished);
        Assert.False(back[2].AchievementLevels[0].Finished);
    }

    [Fact]
    public void Without_loaded_achievements_the_local_progress_file_is_not_overwritten()
    {
        GlobalData.achievementDataList = new AchievementDataList { achievements = [Item(AchievementItem.ACHIE_KIND_SAVE_IMAGE, 4, 5)] };
        GlobalData.achievementsMerged = true;
        GlobalData.SaveLocalAchievement();
        var kept = Text("achievement_local.json");

        // After the restart no achievements are loaded, and writing then would replace the stored
        // progress of 4 with nothing.
        Restart();
        GlobalData.HandleSaveImage();
        GlobalData.SaveLocalAchievement();
        Assert.Equal(kept, Text("achievement_local.json"));
    }

    /// <summary>
    /// A missing file and an unreadable one both give null. The second has a boolean where a number
    /// belongs, and it is renamed, so the original name is free again.
    /// </summary>
    [Fact]
    public void Local_achievements_are_none_when_missing_or_corrupt_and_a_corrupt_file_is_kept_aside()
    {
        Assert.Null(GlobalData.LoadLocalAchievement());
        System.IO.File.WriteAllText(File("achievement_local.json"), "{\"achievements\":[{\"Progress\":true}]}");
        Assert.Null(GlobalData.LoadLocalAchievement());
        Assert.True(System.IO.File.Exists(File("achievement_local.json.bad")));
        Assert.False(System.IO.File.Exists(File("achievement_local.json")));
    }
}
