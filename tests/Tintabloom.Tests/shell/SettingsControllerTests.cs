/*
 * Exercises SettingsController without its screen: how it reads stored preferences, what each
 * button handler stores and announces through Changed, and how it acts on sound, music and the
 * contact link. A test puts its values into PlayerPrefs first and creates the controller
 * afterwards, because the values are read on loading. Tests of plain values build a controller of
 * their own, while those with sound call f.StartSound and then use the shared
 * SettingsController.instance.
 */
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;
using Tintabloom.Shell;
using Tintabloom.Tests.Media;

namespace Tintabloom.Tests.Shell;

[Collection(PersistentDataCollection.NAME)]
public sealed class SettingsControllerTests : IDisposable
{
    /// <summary>
    /// Made anew for each test and disposed after it, so stored preferences do not carry over from
    /// one test to the next.
    /// </summary>
    private readonly GameServicesFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Fresh_install_has_the_defaults()
    {
        var s = new SettingsController();
        Assert.True(s.IsEnableSound());
        Assert.True(s.IsEnableMusic());
        Assert.True(s.IsShowNumber());
        Assert.True(s.IsAutoSwitch());
        Assert.True(s.IsEnablePromotion());
        Assert.False(s.IsHideColored());
        // Index 2 is the highlight pattern, not a plain colour, which is why IsHighlightPattern is
        // true and color3 is the selected colour.
        Assert.Equal(2, s.GetSelectedColorIndex());
        Assert.True(s.IsHighlightPattern());
        Assert.Equal(s.color3, s.GetSelectedColor());
    }

    /// <summary>
    /// The index is forced into 0 to 2: -4 becomes 0 and 9 becomes 2. Only the loaded value
    /// changes; the last check shows that the preference keeps what was stored.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    [InlineData(int.MinValue, 0)]
    public void Stored_highlight_index_is_clamped_on_load(int stored, int loaded)
    {
        PlayerPrefs.SetInt(SettingsController.SETTING_SELECTED_COLOR, stored);
        var s = new SettingsController();
        Assert.Equal(loaded, s.GetSelectedColorIndex());
        Assert.Equal(s.ColorOf(loaded), s.GetSelectedColor());
        Assert.Equal(stored, PlayerPrefs.GetInt(SettingsController.SETTING_SELECTED_COLOR));
    }

    /// <summary>
    /// On means exactly 1. Both 2 and -1 read as off, although they are not zero and all three
    /// switches are on by default.
    /// </summary>
    [Theory]
    [InlineData(SettingsController.SETTING_SHOW_NUMBER, 2)]
    [InlineData(SettingsController.SETTING_AUTO_SWITCH, -1)]
    [InlineData(SettingsController.SETTING_ENABLE_PROMOTION, 0)]
    public void A_switch_holding_anything_but_1_reads_off(string key, int stored)
    {
        PlayerPrefs.SetInt(key, stored);
        var s = new SettingsController();
        // The last arm stands for the promotion key, so a new key in the data above needs an arm
        // of its own.
        var value = key switch
        {
            SettingsController.SETTING_SHOW_NUMBER => s.IsShowNumber(),
            SettingsController.SETTING_AUTO_SWITCH => s.IsAutoSwitch(),
            _ => s.IsEnablePromotion(),
        };
        Assert.False(value);
    }

    [Fact]
    public void Toggles_are_stored_at_once_and_announced()
    {
        var s = new SettingsController();
        var changed = new List<string>();
        s.Changed += changed.Add;
        s.OnButtonHideColoredClicked();
        s.OnButtonShowNumberClicked();
        s.OnButtonAutoSwitchClicked();
        s.OnButtonPromotionClicked();
        // The keys arrive in the order of the calls, one for each toggle.
        Assert.Equal(
            [SettingsController.SETTING_HIDE_COLORED, SettingsController.SETTING_SHOW_NUMBER, SettingsController.SETTING_AUTO_SWITCH, SettingsController.SETTING_ENABLE_PROMOTION],
            changed);
        PlayerPrefs.Save();
        // Reloading drops what is only in memory, so the new controller sees what was really
        // saved.
        PlayerPrefs.Reload();
        var reread = new SettingsController();
        Assert.True(reread.IsHideColored());
        Assert.False(reread.IsShowNumber());
        Assert.False(reread.IsAutoSwitch());
        Assert.False(reread.IsEnablePromotion());
    }

    /// <summary>
    /// The click sound follows the setting as it was before the tap: switching sound off still
    /// clicks, and switching it on is silent.
    /// </summary>
    [Fact]
    public void The_value_before_the_tap_decides_whether_the_sound_toggle_clicks()
    {
        var sound = f.StartSound();
        var s = SettingsController.instance!;
        s.OnButtonEnableSoundClicked();
        Assert.True(f.Backend.IsPlaying(sound.buttonClicked!));
        Assert.False(s.IsEnableSound());
        // Lets the first click play out; otherwise it would still be heard as playing and spoil
        // the second check.
        f.Backend.Update(1);
        s.OnButtonEnableSoundClicked();
        Assert.False(f.Backend.IsPlaying(sound.buttonClicked!));
        Assert.True(s.IsEnableSound());
    }

    [Fact]
    public void Music_switch_stops_and_restarts_the_chosen_track()
    {
        // The file name without its extension is the music id, so "song7" in the preferences leads
        // to song7.mp3 in the fixture's folder.
        File.WriteAllBytes(Path.Combine(f.Dir, "song7.mp3"), [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0]);
        PlayerPrefs.SetString(SoundManager.CURRENT_MUSIC_ID_KEY, "song7");
        var sound = f.StartSound();
        var s = SettingsController.instance!;
        s.StartBackgroundMusic();
        Assert.Equal("song7.mp3", sound.backgroundMusic.Clip!.Name);
        s.OnButtonEnableMusicClicked();
        Assert.False(SoundManager.IsPlayingBgMusic());
        // The fallback is 1, so a key that was never written would fail here and not pass for off.
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsController.SETTING_ENABLE_MUSIC, 1));
        s.OnButtonEnableMusicClicked();
        Assert.True(SoundManager.IsPlayingBgMusic());
        // Switching music off must not forget the track, or there would be nothing to restart.
        Assert.Equal("song7", SoundManager.GetCurrentBGMusicID());
    }

    [Fact]
    public void Start_up_music_waits_for_the_music_setting()
    {
        PlayerPrefs.SetInt(SettingsController.SETTING_ENABLE_MUSIC, 0);
        f.StartSound();
        SettingsController.instance!.StartBackgroundMusic();
        Assert.False(SoundManager.IsPlayingBgMusic());
    }

    /// <summary>
    /// Tapping the colour already in use closes the panel without announcing a change, so listeners
    /// do no needless work. The second half picks another index and expects exactly one
    /// announcement and a stored 0.
    /// </summary>
    [Fact]
    public void Choosing_the_current_colour_only_closes_the_panel()
    {
        PlayerPrefs.SetInt(SettingsController.SETTING_SELECTED_COLOR, 1);
        PlayerPrefs.Save();
        var s = new SettingsController();
        var changed = new List<string>();
        s.Changed += changed.Add;
        s.OnButtonSelectColorClicked();
        Assert.True(s.isSelectColorPanelShown);
        Assert.False(s.isFirstLoad);
        s.OnButtonColorClicked(1);
        Assert.False(s.isSelectColorPanelShown);
        Assert.Empty(changed);

        s.OnButtonSelectColorClicked();
        s.OnButtonColorClicked(0);
        Assert.Equal([SettingsController.SETTING_SELECTED_COLOR], changed);
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsController.SETTING_SELECTED_COLOR));
        Assert.Equal(s.color1, s.GetSelectedColor());
        Assert.False(s.IsHighlightPattern());
    }

    /// <summary>
    /// EnsureInstance returns the same object each time. A further controller finds the place taken
    /// when it starts: Start returns false, it marks itself destroyed, and the first one stays the
    /// instance.
    /// </summary>
    [Fact]
    public void The_instance_is_kept_and_a_second_copy_destroys_itself()
    {
        var first = SettingsController.EnsureInstance();
        Assert.Same(first, SettingsController.EnsureInstance());
        var second = new SettingsController();
        Assert.False(second.Start());
        Assert.True(second.isDestroyed);
        Assert.Same(first, SettingsController.instance);
    }

    [Fact]
    public void Contact_opens_the_address_through_the_launcher()
    {
        var old = UrlOpener.Launcher;
        var launches = new List<string>();
        UrlOpener.Launcher = new Recorder(launches);
        try
        {
            var s = new SettingsController { contactUsUrl = "https://tintabloom.example/contact" };
            s.OnButtonContactUsClicked();
            // A file address must not reach the launcher, so the list ends with the web address
            // alone.
            s.contactUsUrl = "file:///etc/passwd";
            s.OnButtonContactUsClicked();
        }
        finally
        {
            UrlOpener.Launcher = old;
        }
        Assert.Equal(["https://tintabloom.example/contact"], launches);
    }

    [Fact]
    public void Music_button_clicks_and_asks_for_the_dialog()
    {
        var sound = f.StartSound();
        var asked = 0;
        // The controller only raises the request; opening the dialog is left to whoever listens.
        SettingsController.instance!.MusicSelectionRequested += () => asked++;
        SettingsController.instance.OnButtonSelecMusicClicked();
        Assert.Equal(1, asked);
        Assert.True(f.Backend.IsPlaying(sound.buttonClicked!));
    }

    private sealed class Recorder(List<string> launches) : IProcessLauncher
    {
        public bool Launch(string program, params string[] arguments)
        {
            // Records every argument, so the test also fails if anything besides the address is
            // passed on.
            launches.AddRange(arguments);
            return true;
        }
    }
}
