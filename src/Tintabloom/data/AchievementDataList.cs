namespace Tintabloom.Data;

/// <summary>The achievements document, and the local copy with the user's progress.</summary>
public sealed class AchievementDataList
{
    public List<AchievementItem> achievements = new();

    /// <summary>The first achievement with that id, or null.</summary>
    public AchievementItem? SearchAchievement(int itemID) => achievements.Find(a => a != null && a.ItemID == itemID);

    /// <summary>The first level waiting to be claimed, walking achievements and levels in order; null when none.</summary>
    public (AchievementItem item, AchievementLevel level)? FirstClaimable()
    {
        foreach (var a in achievements)
            if (a?.FirstClaimable() is { } l) return (a, l);
        return null;
    }
}
