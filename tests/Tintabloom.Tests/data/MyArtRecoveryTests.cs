/*
 * Checks that saved lists cut off in the middle come back at the next start, built from the
 * entries that still parse and from the work files beside them. Each test writes files through the
 * fixture, damages one, calls Restart() and then reads GlobalData's static lists.
 * TakeUnreadableFiles() hands over the damaged files noted so far and empties that record, so a
 * test calls it first to drop earlier entries and later to see its own.
 */
using Tintabloom.Data;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Data;

[Collection(PersistentDataCollection.NAME)]
public sealed class MyArtRecoveryTests : LocalFilesFixture
{
    private const int DAILY = 20240314;

    /// <summary>
    /// The write time is counted back from a fixed moment, so the order of works depends on
    /// minutesAgo and not on how fast the test runs; a larger number means an older work.
    /// </summary>
    private void Touch(string name, int minutesAgo)
    {
        System.IO.File.WriteAllText(File(name), "{}");
        System.IO.File.SetLastWriteTimeUtc(File(name), new DateTime(2024, 3, 15, 12, 0, 0, DateTimeKind.Utc).AddMinutes(-minutesAgo));
    }

    private static GameData Record(int id, string title) => new() { itemID = id, title = title, pieceUrl = $"/pictures/{id}/piece.json.gz" };

    [Fact]
    public void A_cut_off_works_list_is_rebuilt_from_what_it_kept_and_the_work_files_and_the_player_is_told()
    {
        // The records the works came from: a cached category list, the bonus list; the daily one only online.
        Util.WriteCompressFile(File("data_4"), Json.Serialize(new GameDataList { dataList = [Record(1, "Fox"), Record(3, "Never begun")] }));
        GlobalData.localBonusDataList.dataList.Add(Record(2, "Bonus owl"));
        GlobalData.SaveLocalBonus();
        GlobalData.CacheNewGame(Game(2));
        // Ages 1, 2 and 3 minutes set the order 1, DAILY, 2. Record 3 has no work file and work 5
        // has no record, so neither may appear in the rebuilt list.
        Touch(GameData.GetFinishedPieceUrl(1), 1);
        Touch(GameData.GetFinishedPieceUrl(DAILY), 2);
        Touch(GameData.GetFinishedWork(2), 3);
        Touch(GameData.GetFinishedPieceUrl(5), 4); // no record anywhere
        // Item 9 is whole and survives from the list itself. Item 1 breaks off inside a key, so
        // its title has to come from the cached category list.
        const string damaged = "\uFEFF{\"dataList\":[{\"itemID\":9,\"title\":\"Kept\",\"pieceUrl\":\"/p9\"},{\"itemID\":1,\"pie";
        System.IO.File.WriteAllText(File(GlobalData.MY_ART_FILE), damaged);
        GlobalData.TakeUnreadableFiles();

        Restart();
        Assert.Equal([9, 1, 2], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
        Assert.Equal([("Kept", false), ("Fox", false), ("Bonus owl", true)], GlobalData.myArtDataList.dataList.Select(g => (g.title, g.isFinished)));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(damaged), System.IO.File.ReadAllBytes(File(GlobalData.MY_ART_FILE + ".bad")));

        var notice = SavedDataNotice.Message(GlobalData.TakeUnreadableFiles());
        Assert.NotNull(notice);
        Assert.Contains("My Arts was rebuilt", notice);
        Assert.Contains("my_art.json.bad", notice);
        Assert.Null(SavedDataNotice.Message(GlobalData.TakeUnreadableFiles()));

        // The daily list brings the record of the daily work, which goes in by the age of its files.
        var daily = new GameDataList { dataList = [new GameData { itemID = 202403, itemKind = GameData.ITEM_KIND_MONTH }, Record(DAILY, "Daily"), Record(DAILY - 1, "Other day")] };
        // Only the record with a work file is adopted, and the second call returns false because
        // nothing is left to add.
        Assert.True(MyArtRecovery.AdoptFrom(daily.dataList));
        Assert.False(MyArtRecovery.AdoptFrom(daily.dataList));
        Restart();
        // DAILY, 2 minutes old, lands between work 1 and work 2, while kept entry 9 stays in
        // front.
        Assert.Equal([9, 1, DAILY, 2], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
        Assert.Empty(GlobalData.TakeUnreadableFiles());
    }

    [Fact]
    public void An_unreadable_finished_list_is_made_again_from_the_works()
    {
        GlobalData.CacheNewMyArt(Game(4, finished: true));
        GlobalData.CacheNewMyArt(Game(6));
        System.IO.File.WriteAllText(File(GlobalData.GAME_FINISHED_FILE), "{\"dataList\":[4,");
        Restart();
        Assert.Equal([4], GlobalData.gameFinishedDataList.dataList);
        Restart();
        Assert.True(GlobalData.IsGameFinished(4));
        Assert.False(GlobalData.IsGameFinished(6));
    }

    [Fact]
    public void A_cut_off_achievement_file_keeps_the_progress_of_its_whole_entries()
    {
        GlobalData.TakeUnreadableFiles();
        // Entry 7 closes before the cut and keeps its nested level; entry 8 stops inside a key and
        // is dropped whole.
        System.IO.File.WriteAllText(File(GlobalData.ACHIEVEMENT_FILE),
            "{\"achievements\":[{\"ItemID\":7,\"Progress\":12,\"AchievementLevels\":[{\"LevelID\":1,\"Finished\":true}]},{\"ItemID\":8,\"Progr");
        var local = GlobalData.LoadLocalAchievement();
        Assert.NotNull(local);
        var kept = Assert.Single(local.achievements);
        Assert.Equal((7, 12, true), (kept.ItemID, kept.Progress, kept.AchievementLevels.Single().Finished));
        Assert.Equal(GlobalData.ACHIEVEMENT_FILE, Assert.Single(GlobalData.TakeUnreadableFiles()).Name);
    }
}
