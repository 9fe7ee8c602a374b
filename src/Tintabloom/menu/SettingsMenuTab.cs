using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>Tab 4: the settings tab of the shell.</summary>
public sealed class SettingsMenuTab : MenuTab
{
    /// <summary>The settings content.</summary>
    public readonly SettingsTab pnlSettings;

    /// <summary>Creates the tab on the running settings.</summary>
    public SettingsMenuTab(MainMenuController menu) : base(menu, 4, "Settings", "settings")
    {
        pnlSettings = new SettingsTab(SettingsController.EnsureInstance());
        Children.Add(pnlSettings);
    }

    /// <inheritdoc/>
    public override bool OnEscape()
    {
        var s = SettingsController.instance;
        if (s is not { isSelectColorPanelShown: true }) return false;
        s.OnButtonCancelSelectColorClick();
        return true;
    }
}
