/*
 * Tests the settings tab as the player uses it: taps on a headless screen go in, and the stored
 * preferences and the look of the controls are checked. The tab shows the state of
 * SettingsController and follows its changes, so most tests compare the control, the controller
 * and PlayerPrefs after each tap. Stored values and the contact address must be set before Open,
 * which builds the scene and steps two frames. Requests for the music dialog pass on to
 * DialogManager.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;
using Tintabloom.Tests.Media;

namespace Tintabloom.Tests.Shell;

[Collection(PersistentDataCollection.NAME)]
public sealed class SettingsTabTests : IDisposable
{
    private readonly GameServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each row holds the name of the tab's field, its preference key and its default. The name is
    /// a string because SwitchOf looks the field up by reflection, and nameof keeps it valid
    /// through a rename.
    /// </summary>
    public static TheoryData<string, string, bool> Switches => new()
    {
        { nameof(SettingsTab.buttonEnableSound), SettingsController.SETTING_ENABLE_SOUND, true },
        { nameof(SettingsTab.buttonEnableMusic), SettingsController.SETTING_ENABLE_MUSIC, true },
        { nameof(SettingsTab.buttonShowNumber), SettingsController.SETTING_SHOW_NUMBER, true },
        { nameof(SettingsTab.buttonAutoSwitch), SettingsController.SETTING_AUTO_SWITCH, true },
        { nameof(SettingsTab.buttonHideColored), SettingsController.SETTING_HIDE_COLORED, false },
        { nameof(SettingsTab.buttonPromotion), SettingsController.SETTING_ENABLE_PROMOTION, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Tapping_a_switch_writes_its_key_and_shows_the_new_state(string button, string key, bool defaultOn)
    {
        var (host, scene) = Open();
        var sw = SwitchOf(scene.Tab, button);
        Assert.Equal(defaultOn, sw.IsOn);
        Assert.False(PlayerPrefs.HasKey(key));

        host.Tap(sw.ScreenRect.Center);
        // The fallback of -1 tells a missing key from a stored 0. A switch that is on by default
        // stores 0 after the first tap, and hide-coloured, off by default, stores 1.
        Assert.Equal(defaultOn ? 0 : 1, PlayerPrefs.GetInt(key, -1));
        Assert.Equal(!defaultOn, sw.IsOn);

        // The whole row is a target too, not only the small switch.
        var row = sw.Parent!;
        // A point 200 units in from the row's left edge lies away from the switch. This second tap
        // flips the value back to its default, now written as a stored value.
        host.Tap(new System.Numerics.Vector2(row.ScreenRect.X + 200, row.ScreenRect.Center.Y));
        Assert.Equal(defaultOn ? 1 : 0, PlayerPrefs.GetInt(key, -1));
        Assert.Equal(defaultOn, sw.IsOn);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Stored_values_show_when_the_tab_is_built()
    {
        PlayerPrefs.SetInt(SettingsController.SETTING_ENABLE_MUSIC, 0);
        PlayerPrefs.SetInt(SettingsController.SETTING_HIDE_COLORED, 1);
        PlayerPrefs.SetInt(SettingsController.SETTING_SELECTED_COLOR, 1);
        var (_, scene) = Open();
        Assert.False(scene.Tab.buttonEnableMusic.IsOn);
        Assert.True(scene.Tab.buttonHideColored.IsOn);
        Assert.True(scene.Tab.buttonEnableSound.IsOn);
        // A plain colour is shown as a tint without an image; only the pattern choice has a
        // Source.
        Assert.Null(scene.Tab.buttonHighlight.Source);
        Assert.Equal(SettingsController.instance!.color2, scene.Tab.buttonHighlight.Color);
    }

    [Fact]
    public void Highlight_panel_stores_a_new_choice_and_a_repeated_choice_only_closes()
    {
        var (host, scene) = Open();
        var tab = scene.Tab;
        var settings = SettingsController.instance!;
        Assert.NotNull(tab.buttonHighlight.Source);

        host.Tap(tab.buttonSelectColor.ScreenRect.Center);
        // The panel opens and closes over time, and 0.4 s lets it settle before the next check or
        // tap.
        host.StepSeconds(0.4);
        Assert.True(tab.IsColorPanelShown);
        Assert.True(tab.panelBlockTouch.Active);
        // A fresh install has index 2 selected, so the third check mark is the one showing.
        Assert.Equal((false, false, true), (tab.check1.Active, tab.check2.Active, tab.check3.Active));
        Assert.Equal(settings.color1, tab.buttonColor1.Color);
        Assert.Equal(settings.color2, tab.buttonColor2.Color);
        Assert.NotNull(tab.buttonColor3.Source);

        host.Tap(tab.buttonColor1.ScreenRect.Center);
        host.StepSeconds(0.4);
        Assert.False(tab.IsColorPanelShown);
        Assert.Equal(0, PlayerPrefs.GetInt(SettingsController.SETTING_SELECTED_COLOR, -1));
        Assert.Null(tab.buttonHighlight.Source);
        Assert.Equal(settings.color1, tab.buttonHighlight.Color);

        var changed = new List<string>();
        // Listening starts after the first real choice, so the list stays empty unless the
        // repeated choice or the tap outside announces something.
        settings.Changed += changed.Add;
        host.Tap(tab.buttonSelectColor.ScreenRect.Center);
        host.StepSeconds(0.4);
        Assert.Equal((true, false, false), (tab.check1.Active, tab.check2.Active, tab.check3.Active));
        host.Tap(tab.buttonColor1.ScreenRect.Center);
        host.StepSeconds(0.4);
        Assert.False(tab.IsColorPanelShown);
        Assert.Empty(changed);

        host.Tap(tab.buttonSelectColor.ScreenRect.Center);
        host.StepSeconds(0.4);
        // Near the corner, outside the panel, the tap lands on the blocking layer, which closes
        // the panel and changes nothing.
        host.Tap(new System.Numerics.Vector2(20, 20));
        host.StepSeconds(0.4);
        Assert.False(tab.IsColorPanelShown);
        Assert.False(tab.panelBlockTouch.Active);
        Assert.Empty(changed);
    }

    [Fact]
    public void Music_row_asks_the_overlay_for_the_music_dialog()
    {
        var (host, scene) = Open();
        var dialogs = DialogManager.instance!;
        var made = 0;
        // Counts how often the dialog is built. The template must hold a button with this name, as
        // the dialog is closed through it.
        dialogs.musicSelectionDialogTemplate = () =>
        {
            made++;
            return new Image { Children = { new Button { Name = DialogManager.MUSIC_CLOSE_BUTTON } } };
        };
        host.Tap(scene.Tab.buttonSelectMusic.ScreenRect.Center);
        host.StepSeconds(0.3);
        Assert.Equal(1, made);
        Assert.True(dialogs.IsBlocking);
    }

    /// <summary>
    /// The settings controller outlives the tab. If the tab kept its handlers after being
    /// destroyed, the calls below would update dead controls; here the switch stays off although
    /// the setting was turned on.
    /// </summary>
    [Fact]
    public void A_destroyed_tab_no_longer_listens_to_the_settings()
    {
        var (host, scene) = Open();
        scene.Tab.Destroy();
        SettingsController.instance!.OnButtonHideColoredClicked();
        SettingsController.instance.OnButtonSelectColorClicked();
        host.Step();
        Assert.Empty(host.Errors);
        Assert.False(scene.Tab.buttonHideColored.IsOn);
    }

    /// <summary>
    /// The contact row is shown only when there is an address. Without one the promotion row is the
    /// last of its card and must lose its divider; with one the divider returns and the contact row
    /// is last.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("https://example.org/contact", true)]
    public void The_last_row_of_the_second_card_draws_no_divider(string contact, bool contactShown)
    {
        // Set before Open, because the rows are laid out when the tab is built.
        SettingsController.EnsureInstance().contactUsUrl = contact;
        var (_, scene) = Open();
        var promotionRow = scene.Tab.buttonPromotion.Parent!;
        // A divider that is present but inactive counts as not shown.
        bool DividerShown(Node row) => row.Children.Any(c => c.Name == SettingsTab.DIVIDER && c.Active);
        Assert.Equal(contactShown, scene.Tab.buttonContactUs.Active);
        Assert.Equal(contactShown, DividerShown(promotionRow));
        Assert.False(DividerShown(scene.Tab.buttonContactUs));
    }

    private static (HeadlessHost, SettingsScene) Open()
    {
        var host = new HeadlessHost(540, 960, 1f / 60f);
        var scene = host.Show(new SettingsScene());
        host.Step(2);
        return (host, scene);
    }

    /// <summary>
    /// GetField finds only public members here, so the switches must stay public fields of
    /// SettingsTab. A wrong name or another type fails at once with an exception.
    /// </summary>
    private static SwitchButton SwitchOf(SettingsTab tab, string field) =>
        (SwitchButton)typeof(SettingsTab).GetField(field)!.GetValue(tab)!;
}
