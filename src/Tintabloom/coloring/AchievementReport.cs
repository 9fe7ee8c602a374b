using Tintabloom.Data;

namespace Tintabloom.Coloring;

/// <summary>What the coloring screen reports to the achievement engine about one visit of a picture.</summary>
public sealed record AchievementReport(GameData gameData, bool daily, bool finished, bool replay, int totalRegion, int totalUseHint, int totalCollectHint);
