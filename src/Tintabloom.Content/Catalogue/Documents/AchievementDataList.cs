namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>The achievements feed.</summary>
public sealed class AchievementDataList
{
    /// <summary>The achievements, in panel order.</summary>
    public List<AchievementItem> achievements = new();
}
