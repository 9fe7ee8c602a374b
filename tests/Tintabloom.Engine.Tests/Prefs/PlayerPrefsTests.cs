/*
 * Exercises the preference store against a real prefs.json in a temporary folder. The store is
 * static, so the constructor points it at the folder and reloads, and Dispose reloads, restores
 * the delay and removes the folder. Most tests follow the same path: set values or write the file
 * by hand, then call Reload so that the answers come from disk and not from memory.
 */
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Prefs;

namespace Tintabloom.Engine.Tests.Prefs;

[Collection(PersistentDataCollection.NAME)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-prefs-").FullName;
    private readonly TimeSpan oldDelay = PlayerPrefs.SaveDelay;

    public PlayerPrefsTests()
    {
        PlayerPrefs.SaveDelay = TimeSpan.Zero;
        PersistentData.Path = dir;
        // Must follow the change of path, so that the values are read from this test's folder.
        PlayerPrefs.Reload();
    }

    private string PrefsFile => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        PlayerPrefs.Reload();
        PlayerPrefs.SaveDelay = oldDelay;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_a_save_and_reload()
    {
        PlayerPrefs.SetInt("setting_enable_sound", 0);
        PlayerPrefs.SetInt("negative", -7);
        PlayerPrefs.SetString("current_music_id_key", "song \"7\" ü");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        // The default of 1 differs from the stored 0, so a lost key could not pass for a saved
        // zero.
        Assert.Equal(0, PlayerPrefs.GetInt("setting_enable_sound", 1));
        Assert.Equal(-7, PlayerPrefs.GetInt("negative"));
        Assert.Equal("song \"7\" ü", PlayerPrefs.GetString("current_music_id_key", "default_bg"));
        Assert.True(File.Exists(PrefsFile));
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_kind_give_the_default()
    {
        PlayerPrefs.SetString("text", "5");
        PlayerPrefs.SetInt("number", 5);
        Assert.Equal(3, PlayerPrefs.GetInt("absent", 3));
        // A string "5" is not converted to a number, nor the number 5 to a string: a key read as
        // the other kind counts as missing.
        Assert.Equal(9, PlayerPrefs.GetInt("text", 9));
        Assert.Equal("d", PlayerPrefs.GetString("number", "d"));
        Assert.True(PlayerPrefs.HasKey("text"));
        Assert.False(PlayerPrefs.HasKey("absent"));
    }

    [Fact]
    public void Deleting_a_key_or_all_keys_is_saved()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        // Read after a save and reload, which proves that the deletion reached the file and not
        // just the values in memory.
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Theory]
    [InlineData("{\"a\": 1,")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void Corrupt_file_gives_defaults_and_is_kept_aside(string content)
    {
        File.WriteAllText(PrefsFile, content);
        PlayerPrefs.Reload();
        // In the first row the text breaks off after "a": 1, and that value is not salvaged: the
        // whole file is given up and the default 42 comes back.
        Assert.Equal(42, PlayerPrefs.GetInt("a", 42));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".bad"));
        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.Save();
        // Saving writes a new prefs.json and must leave the copy of the corrupt one as it was.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".bad"));
        PlayerPrefs.Reload();
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D })] // {"a":"\xC3(" }
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D })] // {"\xFF\xFE":1}
    public void Invalid_utf8_in_a_key_or_value_gives_defaults_and_is_kept_aside(byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        PlayerPrefs.Reload();
        Assert.Equal(42, PlayerPrefs.GetInt("a", 42));
        // Compared as bytes, because reading invalid UTF-8 as text would replace the bad bytes and
        // hide a difference.
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".bad"));
    }

    [Fact]
    public async Task A_fifo_or_directory_in_place_of_the_file_gives_defaults_without_blocking()
    {
        IO.Fifo.Make(PrefsFile);
        // Opening a FIFO for reading waits for a writer, and none comes here. The reload therefore
        // runs on another thread with a ten second limit, so that a blocking read fails the test
        // instead of hanging it.
        var value = await Task.Run(() => { PlayerPrefs.Reload(); return PlayerPrefs.GetInt("a", 7); }).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(7, value);
        // The FIFO itself was moved aside, which frees the name prefs.json for the directory made
        // next.
        Assert.Equal(FileKind.Other, LocalFile.KindOf(PrefsFile + ".bad"));

        Directory.CreateDirectory(PrefsFile);
        PlayerPrefs.Reload();
        PlayerPrefs.SetInt("a", 3);
        PlayerPrefs.Save();
        // The FIFO already holds prefs.json.bad, so the directory gets the next free name,
        // prefs.json.2.bad, and the earlier one is not overwritten.
        Assert.True(Directory.Exists(PrefsFile + ".2.bad"));
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void Entries_of_other_types_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(PrefsFile, "{\"ok\":3,\"f\":1.5,\"big\":99999999999,\"o\":{},\"s\":\"x\"}");
        PlayerPrefs.Reload();
        Assert.Equal(3, PlayerPrefs.GetInt("ok"));
        Assert.Equal("x", PlayerPrefs.GetString("s"));
        Assert.False(PlayerPrefs.HasKey("f"));
        // 99999999999 is above the largest int, 2147483647, so the entry is dropped and not cut
        // down to fit.
        Assert.False(PlayerPrefs.HasKey("big"));
        // Entries that cannot be used do not make the file corrupt, so it is not set aside.
        Assert.False(File.Exists(PrefsFile + ".bad"));
    }

    [Fact]
    public void A_change_is_written_after_the_delay_without_an_explicit_save()
    {
        PlayerPrefs.SaveDelay = TimeSpan.FromMilliseconds(50);
        PlayerPrefs.SetInt("late", 5);
        // Polls for up to five seconds, far beyond the 50 ms delay, so a slow machine does not
        // fail the test.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists(PrefsFile) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Contains("\"late\": 5", File.ReadAllText(PrefsFile));
    }
}
