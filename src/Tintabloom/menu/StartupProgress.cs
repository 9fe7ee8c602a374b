namespace Tintabloom.Menu;

/// <summary>What the start screen shows while the content is prepared: a line in the player's words and, when known, how far (0 to 1).</summary>
public sealed record StartupProgress(string Text, float? Fraction = null);
