using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;

namespace Tintabloom.Shell;

/// <summary>
/// The user's settings, read from the preferences when the controller is made and written at once on every
/// change. One instance lives for the whole run, so both screens read the same values through <see cref="instance"/>.
/// The settings tab binds its buttons to the handlers and redraws on <see cref="Changed"/>.
/// </summary>
public sealed partial class SettingsController
{
    /// <summary>Preference keys of the settings.</summary>
    public const string SETTING_ENABLE_SOUND = "setting_enable_sound",
        SETTING_ENABLE_MUSIC = "setting_enable_music",
        SETTING_SHOW_NUMBER = "setting_show_number",
        SETTING_AUTO_SWITCH = "setting_auto_switch",
        SETTING_HIDE_COLORED = "setting_hide_colored",
        SETTING_ENABLE_PROMOTION = "setting_enable_promotion",
        SETTING_SELECTED_COLOR = "setting_selected_color",
        SETTING_NUMBER_SIZE = "setting_number_size";

    /// <summary>The highlight index of the pattern, and the largest valid index.</summary>
    public const int PATTERN_INDEX = 2;

    /// <summary>The single instance, set when it starts.</summary>
    public static SettingsController? instance;

    /// <summary>The on/off settings.</summary>
    public bool enableSound, enableMusic, showNumber, autoSwitch, hideColored, enablePromotion;

    /// <summary>Highlight of the selected colour's regions: 0 first colour, 1 second colour, 2 pattern.</summary>
    public int selectedColorIndex;

    /// <summary>Size of the numbers on a picture: <see cref="NumberSize.SMALL"/>, normal or large.</summary>
    public int numberSize = NumberSize.NORMAL;

    /// <summary>The colour of <see cref="selectedColorIndex"/>.</summary>
    public Color selectedColor;

    /// <summary>The three highlight colours.</summary>
    public Color color1 = new(0.45f, 0.47f, 0.55f), color2 = new(1f, 0.72f, 0.3f), color3 = new(0.75f, 0.75f, 0.78f);

    /// <summary>The address the contact button opens; while none is configured the button is not shown.</summary>
    public string contactUsUrl = "";

    /// <summary>True when a contact address is configured.</summary>
    public bool HasContactAddress => Uri.TryCreate(contactUsUrl, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Whether the tab shows the stored values when it starts.</summary>
    public bool updateUIOnLoad = true;

    /// <summary>True until the colour panel has been opened once in this screen.</summary>
    public bool isFirstLoad = true;

    /// <summary>Whether the highlight colour panel (and its backdrop) is shown.</summary>
    public bool isSelectColorPanelShown;

    /// <summary>Reads every setting from the preferences.</summary>
    public SettingsController() => Load();

    /// <summary>Raised with the preference key after a setting changed and was stored.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised when the colour panel opens or closes; the tab shows it and its check marks.</summary>
    public event Action? SelectColorPanelChanged;

    /// <summary>Raised by the music button; the shell opens the music dialog as the overlay's first child.</summary>
    public event Action? MusicSelectionRequested;

    /// <summary>True when this copy found another instance at start and removed itself.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>Becomes the instance; a second copy destroys itself and returns false.</summary>
    public bool Start()
    {
        if (instance != null && instance != this)
        {
            isDestroyed = true;
            return false;
        }
        instance = this;
        return true;
    }

    /// <summary>Called when a menu screen builds the settings tab: the colour panel starts closed and undressed.</summary>
    public void OnTabCreated()
    {
        isFirstLoad = true;
        isSelectColorPanelShown = false;
    }

    /// <summary>The running instance, made and started on first use.</summary>
    public static SettingsController EnsureInstance()
    {
        if (instance != null) return instance;
        var made = new SettingsController();
        made.Start();
        return made;
    }

    /// <summary>Reads the fields from their keys; a switch is on only when it holds 1, and the colour index is clamped to 0..2.</summary>
    public void Load()
    {
        enableSound = ReadSwitch(SETTING_ENABLE_SOUND, true);
        enableMusic = ReadSwitch(SETTING_ENABLE_MUSIC, true);
        showNumber = ReadSwitch(SETTING_SHOW_NUMBER, true);
        autoSwitch = ReadSwitch(SETTING_AUTO_SWITCH, true);
        hideColored = ReadSwitch(SETTING_HIDE_COLORED, false);
        enablePromotion = ReadSwitch(SETTING_ENABLE_PROMOTION, true);
        var stored = PlayerPrefs.GetInt(SETTING_SELECTED_COLOR, PATTERN_INDEX);
        selectedColorIndex = Math.Clamp(stored, 0, PATTERN_INDEX);
        if (stored != selectedColorIndex) Log.Warn($"settings: highlight index {stored} is out of range; using {selectedColorIndex}");
        selectedColor = ColorOf(selectedColorIndex);
        int size = PlayerPrefs.GetInt(SETTING_NUMBER_SIZE, NumberSize.NORMAL);
        numberSize = size is >= NumberSize.SMALL and <= NumberSize.LARGE ? size : NumberSize.NORMAL;
        if (size != numberSize) Log.Warn($"settings: number size {size} is out of range; using {numberSize}");
    }

    /// <summary>Whether effects play.</summary>
    public bool IsEnableSound() => enableSound;

    /// <summary>Whether background music plays.</summary>
    public bool IsEnableMusic() => enableMusic;

    /// <summary>Whether the coloring screen shows region numbers.</summary>
    public bool IsShowNumber() => showNumber;

    /// <summary>Whether a completed colour selects the next one.</summary>
    public bool IsAutoSwitch() => autoSwitch;

    /// <summary>Whether the library grid leaves out finished pictures.</summary>
    public bool IsHideColored() => hideColored;

    /// <summary>Whether promotions are shown (stored only).</summary>
    public bool IsEnablePromotion() => enablePromotion;

    /// <summary>The highlight index, 0 to 2.</summary>
    public int GetSelectedColorIndex() => selectedColorIndex;

    /// <summary>The highlight colour.</summary>
    public Color GetSelectedColor() => selectedColor;

    /// <summary>The number size, 0 (small) to 2 (large).</summary>
    public int GetNumberSize() => numberSize;

    /// <summary>Whether the highlight is the pattern (the coloring screen's "_FilterOn").</summary>
    public bool IsHighlightPattern() => selectedColorIndex > 1;

    /// <summary>The colour of a highlight index.</summary>
    public Color ColorOf(int index) => index switch { 0 => color1, 1 => color2, _ => color3 };

    /// <summary>Starts the background music when music is on (the end of start-up).</summary>
    public void StartBackgroundMusic()
    {
        if (enableMusic) SoundManager.PlayBackgroundMusic();
    }

    private static bool ReadSwitch(string key, bool defaultOn) => PlayerPrefs.GetInt(key, defaultOn ? 1 : 0) == 1;

    private void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        Changed?.Invoke(key);
    }

    private void OpenContact()
    {
        _ = BrowserLink.Open(contactUsUrl, "contact", CancellationToken.None);
    }
}
