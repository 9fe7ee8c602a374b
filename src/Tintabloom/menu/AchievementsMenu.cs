using System.Globalization;
using System.Numerics;
using Tintabloom.Data;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>Puts the achievements into the main menu: the panel, the unlock alert, the header's trophy button and the unlock check.</summary>
public static class AchievementsMenu
{
    /// <summary>Preference that lists the levels whose unlock was announced ("item:level", comma-separated).</summary>
    public const string ALERTED_KEY = "AchievementAlerts";

    private static bool installed;

    /// <summary>The panel of the menu showing now.</summary>
    public static AchievementsPanel? panel { get; private set; }

    /// <summary>The alert of the menu showing now.</summary>
    public static AchievementUnlockAlert? alert { get; private set; }

    /// <summary>Hooks into every menu screen that is built from now on.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        MainMenuController.Built += Attach;
        MainMenuController.checkShowAchievement = CheckShowAchievement;
    }

    /// <summary>Forgets which unlocks were announced.</summary>
    public static void ResetAlerts() => PlayerPrefs.DeleteKey(ALERTED_KEY);

    /// <summary>Adds the panel, the alert and the trophy button to a menu.</summary>
    public static void Attach(MainMenuController menu)
    {
        var p = new AchievementsPanel();
        var a = new AchievementUnlockAlert
        {
            alertShowDuration = menu.alertShowDuration,
            autoHideAlert = menu.autoHideAlert,
            topPaddingSafeArea = menu.topPaddingSafeArea,
            openPanel = p.OnButtonAchievementClicked,
        };
        menu.overlayLayer.Children.Add(p);
        menu.overlayLayer.Children.Add(a);
        var trophy = new Button { Name = "btnAchievement", Anchor = Anchors.Right, Pivot = new Vector2(1, 0.5f), AnchoredPosition = new Vector2(-150, 10), Size = new Vector2(110, 110), Color = Engine.Graphics.Color.clear };
        trophy.Children.Add(new Icon { IconName = "emoji_events", FontSize = 66, Color = Theme.Accent, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero });
        trophy.Clicked += () => p.OnButtonAchievementClicked();
        menu.topPanel.header.Children.Add(NormalButtonController.Attach(trophy));
        menu.escapeHandlers.Add(() =>
        {
            if (!p.IsShown) return false;
            p.OnButtonBackAchievementClicked();
            return true;
        });
        // New bonus pictures (a claim here, or a link on any screen) show at once when the bonus category is open.
        Action refresh = () => ShowNewBonus(menu);
        p.BonusClaimed += refresh;
        BrindlewickDeeplinkHandler.BonusAdded += refresh;
        p.Destroyed += _ =>
        {
            BrindlewickDeeplinkHandler.BonusAdded -= refresh;
            if (panel == p) panel = null;
        };
        a.Destroyed += _ => { if (alert == a) alert = null; };
        panel = p;
        alert = a;
    }

    private static void ShowNewBonus(MainMenuController menu)
    {
        int i = GlobalGameState.selectedCategoryIndex;
        if (menu.IsCleanedUp || GlobalGameState.selectedMenuIndex != 0 || i < 0 || i >= GlobalData.ListCategory.Count) return;
        var category = GlobalData.ListCategory[i];
        if (category.bonus) menu.LoadGameDataForCategory(category);
    }

    /// <summary>Shows the alert for the first level waiting to be claimed, once per level and process.</summary>
    public static void CheckShowAchievement(MainMenuController menu)
    {
        if (alert != null && NextAlert() is { } next) alert.ShowAlertAchievementUnlocked(next.item, next.level);
    }

    /// <summary>
    /// The first level waiting to be claimed whose unlock was not announced yet; it counts as announced from now on,
    /// also in later runs, so an unlock is announced once and not at every start or return to the menu.
    /// </summary>
    public static (AchievementItem item, AchievementLevel level)? NextAlert()
    {
        var text = PlayerPrefs.GetString(ALERTED_KEY);
        var alerted = new HashSet<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries));
        foreach (var item in GlobalData.achievementDataList.achievements)
            foreach (var level in item.AchievementLevels)
            {
                if (level is not { Finished: true, Claim: false }) continue;
                var key = string.Create(CultureInfo.InvariantCulture, $"{item.ItemID}:{level.LevelID}");
                if (!alerted.Add(key)) continue;
                PlayerPrefs.SetString(ALERTED_KEY, text.Length == 0 ? key : text + "," + key);
                return (item, level);
            }
        return null;
    }
}
