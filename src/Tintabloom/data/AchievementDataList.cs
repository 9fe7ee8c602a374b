namespace Tintabloom.Data;

/// <summary>The achievements document, and the local copy with the user's progress.</summary>
public sealed class AchievementDataList
{
    public List<AchievementItem> achievements = new();
}
