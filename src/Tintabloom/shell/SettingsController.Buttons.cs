using Tintabloom.Media;

namespace Tintabloom.Shell;

public sealed partial class SettingsController
{
    /// <summary>Toggles sound effects; the click is heard when sound was on before the tap.</summary>
    public void OnButtonEnableSoundClicked() => Toggle(SETTING_ENABLE_SOUND, ref enableSound);

    /// <summary>Toggles the music and starts or stops it at once.</summary>
    public void OnButtonEnableMusicClicked()
    {
        Toggle(SETTING_ENABLE_MUSIC, ref enableMusic);
        if (enableMusic) SoundManager.PlayBackgroundMusic();
        else SoundManager.StopBackgroundMusic();
    }

    /// <summary>Toggles the region numbers.</summary>
    public void OnButtonShowNumberClicked() => Toggle(SETTING_SHOW_NUMBER, ref showNumber);

    /// <summary>Toggles switching to the next colour.</summary>
    public void OnButtonAutoSwitchClicked() => Toggle(SETTING_AUTO_SWITCH, ref autoSwitch);

    /// <summary>Toggles hiding finished pictures in the library grid.</summary>
    public void OnButtonHideColoredClicked() => Toggle(SETTING_HIDE_COLORED, ref hideColored);

    /// <summary>Toggles promotions.</summary>
    public void OnButtonPromotionClicked() => Toggle(SETTING_ENABLE_PROMOTION, ref enablePromotion);

    /// <summary>Plays the click and asks for the music dialog.</summary>
    public void OnButtonSelecMusicClicked()
    {
        SoundManager.PlayButtonClicked();
        MusicSelectionRequested?.Invoke();
    }

    /// <summary>Opens the highlight colour panel; the first opening dresses its buttons.</summary>
    public void OnButtonSelectColorClicked()
    {
        isSelectColorPanelShown = true;
        isFirstLoad = false;
        SelectColorPanelChanged?.Invoke();
    }

    /// <summary>Closes the panel and, for a new index, stores it and updates the highlight colour.</summary>
    public void OnButtonColorClicked(int index)
    {
        isSelectColorPanelShown = false;
        SelectColorPanelChanged?.Invoke();
        if (index == selectedColorIndex || index < 0 || index > PATTERN_INDEX) return;
        selectedColorIndex = index;
        selectedColor = ColorOf(index);
        Store(SETTING_SELECTED_COLOR, index);
    }

    /// <summary>Closes the panel without a change.</summary>
    public void OnButtonCancelSelectColorClick()
    {
        isSelectColorPanelShown = false;
        SelectColorPanelChanged?.Invoke();
    }

    /// <summary>Chooses the number size; choosing the current one again stores nothing.</summary>
    public void OnButtonNumberSizeClicked(int size)
    {
        SoundManager.PlayButtonClicked();
        if (size == numberSize || size < NumberSize.SMALL || size > NumberSize.LARGE) return;
        numberSize = size;
        Store(SETTING_NUMBER_SIZE, size);
    }

    /// <summary>Opens the contact address in the browser.</summary>
    public void OnButtonContactUsClicked() => OpenContact();

    private void Toggle(string key, ref bool field)
    {
        SoundManager.PlayButtonClicked();
        field = !field;
        Store(key, field ? 1 : 0);
    }
}
