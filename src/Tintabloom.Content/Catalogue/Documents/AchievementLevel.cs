namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>One level of an achievement.</summary>
public sealed class AchievementLevel
{
    /// <summary>The count that completes the level; −1 completes at the first count.</summary>
    public int MaxValue;
    public bool Finished;

    /// <summary>Root-relative address of the level's reward list.</summary>
    public string? RewardUrl;
    public bool Claim;
    public string? Title;
    public int LevelID;
}
