namespace Tintabloom.Data;

/// <summary>One level of an achievement: the count that completes it and its reward.</summary>
public sealed class AchievementLevel
{
    public int MaxValue;
    public bool Finished;
    public string? RewardUrl;
    public bool Claim;
    public string? Title;
    public int LevelID;
}
