/*
 * Exercises the local lists that GlobalData keeps in memory and saves as files: works, bonus
 * pictures, finished IDs, cache times and the finished pictures of each category. Most tests
 * change a list through GlobalData, call Restart to drop the memory and read the files again, and
 * then compare, so that a change which never reached the disk shows up. Others damage a file or
 * block a write, and check that the app goes on, logs the trouble and keeps the damaged text.
 * GlobalGameState is static too and is not reset by the fixture, so tests that change it put it
 * back themselves.
 */
using System.Text;
using Tintabloom.Data;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tests.Data;

[Collection(PersistentDataCollection.NAME)]
public sealed class GlobalDataTests : LocalFilesFixture
{
    [Fact]
    public void A_first_start_without_files_has_empty_lists()
    {
        // The fixture's constructor has already run InitGlobalData on the empty directory. The
        // last check shows that starting up only reads and creates no files.
        Assert.Empty(GlobalData.gameFinishedDataList.dataList);
        Assert.Empty(GlobalData.myArtDataList.dataList);
        Assert.Empty(GlobalData.localBonusDataList.dataList);
        Assert.Empty(GlobalData.cacheDataList.dataCaches);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Works_move_to_the_front_once_each_and_survive_a_restart()
    {
        // The order goes [1], [2, 1], [1, 2]: caching an ID again replaces its entry and moves it
        // to the front. The flower in the title checks that text outside ASCII survives the file.
        GlobalData.CacheNewMyArt(Game(1, title: "Fox"));
        GlobalData.CacheNewMyArt(Game(2));
        GlobalData.CacheNewMyArt(Game(1, finished: true, title: "Fox ✿"));
        Restart();
        Assert.Equal([1, 2], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
        Assert.True(GlobalData.myArtDataList.dataList[0].isFinished);
        Assert.Equal("Fox ✿", GlobalData.myArtDataList.dataList[0].title);
    }

    [Fact]
    public void Caching_a_stripped_record_of_a_work_keeps_what_the_stored_record_knew()
    {
        var full = new GameData { itemID = 7, version = 2, originUrl = "/o.png", year = 2024, month = 3, day = 15, title = "Fox", pieceUrl = "/p", categoryids = [4] };
        GlobalData.CacheNewMyArt(full);
        // This record has only defaults for version (1), date (-1), title and categories. Such
        // defaults must not overwrite known values, while the finished flag, which is really new,
        // must be taken over.
        GlobalData.CacheNewMyArt(new GameData { itemID = 7, pieceUrl = "/p", isFinished = true });
        Restart();
        var w = GlobalData.myArtDataList.dataList.Single();
        Assert.Equal((2, "/o.png", (2024, 3, 15), "Fox", true, 4), (w.version, w.originUrl, (w.year, w.month, w.day), w.title, w.isFinished, w.categoryids!.Single()));
    }

    [Fact]
    public void Works_and_bonus_files_carry_a_byte_order_mark_except_after_a_removal_and_both_read_back()
    {
        GlobalData.CacheNewMyArt(Game(1));
        GlobalData.localBonusDataList.dataList.Insert(0, Game(50));
        GlobalData.SaveLocalBonus();
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), System.IO.File.ReadAllBytes(File("my_art.json"))[..3]);
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), System.IO.File.ReadAllBytes(File("bonus.json"))[..3]);
        // Game(2) is added only to be removed again, so that the removal rewrites the file with
        // Game(1) still in it. That write has no byte order mark and starts with the brace, so
        // reading must accept both forms.
        GlobalData.CacheNewMyArt(Game(2));
        GlobalData.RemoveMyArt(Game(2));
        Assert.Equal((byte)'{', System.IO.File.ReadAllBytes(File("my_art.json"))[0]);
        Restart();
        Assert.Equal([1], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
        Assert.Equal([50], GlobalData.localBonusDataList.dataList.Select(g => g.itemID));
    }

    [Fact]
    public void Finished_list_keeps_first_order_without_repeats_and_is_deleted_when_emptied()
    {
        GlobalData.CacheNewGame(Game(5));
        GlobalData.CacheNewGame(Game(3));
        // The trailing space is a marker: writing the list anew would lose it. Its survival shows
        // that caching an ID already listed neither reorders the list nor touches the file.
        System.IO.File.WriteAllText(File("game_finished"), "{\"dataList\":[5,3]} ");
        GlobalData.CacheNewGame(Game(5));
        Assert.Equal("{\"dataList\":[5,3]} ", Text("game_finished"));

        Restart();
        Assert.True(GlobalData.IsGameFinished(3));
        // Removing one of two IDs rewrites the file; removing the last one deletes it, and the
        // next start reads the missing file as an empty list.
        GlobalData.RemoveFromFinished(Game(5));
        Assert.Equal("{\"dataList\":[3]}", Text("game_finished"));
        GlobalData.RemoveFromFinished(Game(3));
        Assert.False(System.IO.File.Exists(File("game_finished")));
        Restart();
        Assert.Empty(GlobalData.gameFinishedDataList.dataList);
    }

    [Fact]
    public void Removing_a_finished_work_also_unfinishes_it_and_an_unknown_work_changes_nothing()
    {
        GlobalData.CacheNewGame(Game(8));
        GlobalData.CacheNewGame(Game(9));
        GlobalData.CacheNewMyArt(Game(8, finished: true));
        GlobalData.CacheNewMyArt(Game(9, finished: false));
        // The argument itself is not marked finished, so the stored record decides. Work 8 is
        // stored as finished and leaves the finished list too; work 9 is stored as unfinished, so
        // its ID stays there. Removing 77, which is unknown, does nothing.
        GlobalData.RemoveMyArt(Game(8));
        GlobalData.RemoveMyArt(Game(9));
        GlobalData.RemoveMyArt(Game(77));
        Restart();
        Assert.Empty(GlobalData.myArtDataList.dataList);
        Assert.Equal([9], GlobalData.gameFinishedDataList.dataList);
    }

    /// <summary>
    /// Each case breaks in its own way: JSON cut short, no JSON at all, an object where a list
    /// belongs, and a text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("my_art.json", "{\"dataList\":[{\"itemID\":")]
    [InlineData("bonus.json", "garbage")]
    [InlineData("data_cache.json", "{\"dataCaches\":{}}")]
    [InlineData("game_finished", "{\"dataList\":[\"x\"]}")]
    public void A_local_list_that_does_not_parse_is_logged_read_as_empty_and_kept_aside(string name, string content)
    {
        System.IO.File.WriteAllText(File(name), content);
        Restart();
        Assert.Empty(GlobalData.myArtDataList.dataList);
        Assert.Empty(GlobalData.localBonusDataList.dataList);
        Assert.Empty(GlobalData.cacheDataList.dataCaches);
        Assert.Empty(GlobalData.gameFinishedDataList.dataList);
        Assert.Contains(logLines, l => l.Contains(name));

        // These four calls save all four lists, so whichever file was damaged is written anew. The
        // damaged text must still be found under the same name with .bad added.
        GlobalData.CacheNewMyArt(Game(1));
        GlobalData.SaveLocalBonus();
        GlobalData.CacheNewCategory(new Category { categoryID = 1 });
        GlobalData.CacheNewGame(Game(1));
        Assert.Equal(content, Text(name + ".bad"));
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_the_change_in_memory_and_does_not_throw()
    {
        // A directory with the file's name makes the write fail. It must also be the only entry
        // left, so the failed write may leave no temporary file.
        Directory.CreateDirectory(File("my_art.json"));
        GlobalData.CacheNewMyArt(Game(4));
        Assert.Equal([4], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
        Assert.Contains(logLines, l => l.Contains("could not write my_art.json"));
        Assert.True(Directory.Exists(File("my_art.json")));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Cache_time_is_yesterday_midnight_until_stamped_then_now_across_a_restart()
    {
        var category = new Category { categoryID = 12 };
        // With the clock at 15 March 14:05, a category without a stamp counts as cached on 14
        // March at 00:00.
        Assert.Equal(new DateTime(2024, 3, 14), GlobalData.GetCacheTime(category));

        GlobalData.CacheNewCategory(category);
        GlobalData.CacheNewCategory(new Category { categoryID = 3 });
        Assert.Equal("{\"dataCaches\":[{\"fileName\":\"data_12\",\"dateTime\":\"2024/03/15 14:05:09\"},{\"fileName\":\"data_3\",\"dateTime\":\"2024/03/15 14:05:09\"}]}",
            Text("data_cache.json"));
        // Stamping category 12 again two hours later must replace its entry, so the count stays at
        // 2. The times compare equal after the restart because NOW has no fraction of a second,
        // which the stored text would lose.
        GlobalData.Clock = () => NOW.AddHours(2);
        GlobalData.CacheNewCategory(category);
        Restart();
        Assert.Equal(NOW.AddHours(2), GlobalData.GetCacheTime(category));
        Assert.Equal(2, GlobalData.cacheDataList.dataCaches.Count);

        // A stamp that does not fit the stored form is treated like a missing one and gives
        // yesterday's midnight again instead of an error.
        GlobalData.cacheDataList.dataCaches[0].dateTime = "15.03.2024";
        Assert.Equal(new DateTime(2024, 3, 14), GlobalData.GetCacheTime(category));
    }

    [Fact]
    public void Finished_pictures_of_a_category_are_counted_once_each_by_their_text()
    {
        // The result is the count after the picture is added, so a repeat returns 2 again. Each
        // category has its own compressed file of comma-separated IDs, so category 13 starts at 1.
        Assert.Equal(1, GlobalData.ProcessFinishedArticleInCategory(12, Game(7)));
        Assert.Equal(2, GlobalData.ProcessFinishedArticleInCategory(12, Game(9)));
        Assert.Equal(2, GlobalData.ProcessFinishedArticleInCategory(12, Game(7)));
        Assert.Equal("7,9", Util.ReadCompressFile(File("finished_data_12")));
        Assert.Equal(1, GlobalData.ProcessFinishedArticleInCategory(13, Game(7)));

        // IDs are compared as text, not as numbers: "07" does not match "7", so 7 is appended and
        // the count becomes 2.
        Util.WriteCompressFile(File("finished_data_14"), "07");
        Assert.Equal(2, GlobalData.ProcessFinishedArticleInCategory(14, Game(7)));
        Assert.Equal("07,7", Util.ReadCompressFile(File("finished_data_14")));
    }

    [Fact]
    public void A_corrupt_finished_in_category_file_is_kept_aside_and_counting_starts_again()
    {
        // Plain text is not a valid compressed file. Its IDs are not salvaged: the file is set
        // aside and the new count is 1, not 2.
        System.IO.File.WriteAllText(File("finished_data_5"), "7,9");
        Assert.Equal(1, GlobalData.ProcessFinishedArticleInCategory(5, Game(7)));
        Assert.Equal("7,9", Text("finished_data_5.bad"));
        Assert.Equal("7", Util.ReadCompressFile(File("finished_data_5")));
    }

    [Fact]
    public void Preference_keys_texts_and_names_are_the_fixed_ones()
    {
        // Cache stamps are saved in the form of TIME_FORMAT, such as 2024/03/15 14:05:09; with a
        // different form, stamps already on disk may no longer be understood.
        Assert.Equal(("request_draw_thumb", "request_draw_version", "yyyy/MM/dd HH:mm:ss", "share.png"),
            (GlobalConstant.REQUEST_DRAW_THUMB, GlobalConstant.REQUEST_DRAW_GAME_VERSION, GlobalConstant.TIME_FORMAT, GlobalConstant.SHARE_IMAGE));
        Assert.Equal("Congratulation! You've got new bonus!\r\nPlease check bonus tab...", GlobalConstant.ERROR_CLAIMED_BONUS_SUCCESS);
    }

    [Fact]
    public void Game_state_reset_keeps_the_my_arts_filter_and_the_finished_flag()
    {
        // Each field gets a value other than its reset value, so a field that Reset forgets, or
        // one it should leave alone, shows in the comparison.
        GlobalGameState.selectedCategoryIndex = 2;
        GlobalGameState.selectedMenuIndex = 1;
        GlobalGameState.selectedGameItemIndex = 5;
        GlobalGameState.selectedMyArtIndex = 1;
        GlobalGameState.requestReplay = true;
        GlobalGameState.requestShowFullScreenAd = true;
        GlobalGameState.newGameFinished = true;
        GlobalGameState.dateOpenGame = "20240315";
        GlobalGameState.pickedItem = Game(1);
        GlobalGameState.Reset();
        Assert.Equal((-1, -1, -1, 1, false, false, true, "", (GameData?)null),
            (GlobalGameState.selectedCategoryIndex, GlobalGameState.selectedMenuIndex, GlobalGameState.selectedGameItemIndex,
             GlobalGameState.selectedMyArtIndex, GlobalGameState.requestReplay, GlobalGameState.requestShowFullScreenAd,
             GlobalGameState.newGameFinished, GlobalGameState.dateOpenGame, GlobalGameState.pickedItem));
        // Reset leaves these two alone, so they are put back by hand; being static, they would
        // otherwise carry over into later tests.
        GlobalGameState.selectedMyArtIndex = 0;
        GlobalGameState.newGameFinished = false;
    }

    [Fact]
    public void Atomic_write_with_a_failing_writer_leaves_the_old_local_file()
    {
        GlobalData.CacheNewMyArt(Game(1));
        var before = System.IO.File.ReadAllBytes(File("my_art.json"));
        // The writer throws after a valid beginning, as in a crash halfway. Comparing bytes rather
        // than text also covers the byte order mark.
        Assert.Throws<InvalidOperationException>(() =>
            AtomicFile.Write(PersistentData.PathOf("my_art.json"), s =>
            {
                s.Write("{\"dataList\":["u8);
                throw new InvalidOperationException("crash mid-write");
            }));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File("my_art.json")));
        Restart();
        Assert.Equal([1], GlobalData.myArtDataList.dataList.Select(g => g.itemID));
    }

    [Fact]
    public void A_category_list_with_non_ascii_titles_survives_the_compressed_cache()
    {
        // The accented letter, the curly apostrophe, the dash and the Japanese character take two
        // or three bytes each in UTF-8, so a wrong encoding on either side would change the title.
        var body = "{\"dataList\":[{\"itemID\":1,\"title\":\"Fleurs d’été — 桜\"}]}";
        Util.WriteCompressFile(PersistentData.PathOf(new Category { categoryID = 4 }.GetFileName()), body);
        var back = Json.Deserialize<GameDataList>(Util.ReadCompressFile(File("data_4")));
        Assert.Equal("Fleurs d’été — 桜", back.dataList[0].title);
    }

    [Fact]
    public void A_new_day_drops_the_catalogue_and_resets_the_indexes_but_keeps_local_lists()
    {
        GlobalData.CacheNewMyArt(Game(1));
        GlobalData.ListCategory.Add(new Category());
        GlobalData.ListGameData.Add(Game(2));
        GlobalData.newsDataList = new NewsItemDataList();
        GlobalData.pageItemDataList = new PageItemDataList();
        GlobalData.dailyDataList = new GameDataList();
        GlobalGameState.selectedCategoryIndex = 3;
        // ResetForNewDay sets this filter to 0, whereas GlobalGameState.Reset keeps it. The
        // category and menu indexes also differ: 0 here, -1 after Reset.
        GlobalGameState.selectedMyArtIndex = 1;
        GlobalData.ResetForNewDay();
        Assert.Empty(GlobalData.ListCategory);
        Assert.Empty(GlobalData.ListGameData);
        Assert.Null(GlobalData.newsDataList);
        Assert.Null(GlobalData.pageItemDataList);
        Assert.Null(GlobalData.dailyDataList);
        Assert.Equal((0, 0, -1, 0), (GlobalGameState.selectedCategoryIndex, GlobalGameState.selectedMenuIndex, GlobalGameState.selectedGameItemIndex, GlobalGameState.selectedMyArtIndex));
        Assert.Single(GlobalData.myArtDataList.dataList);
        // Brings the static indexes back to -1 for later tests; the My Art filter is already 0.
        GlobalGameState.Reset();
    }
}
