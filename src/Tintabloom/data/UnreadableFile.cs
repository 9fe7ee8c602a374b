namespace Tintabloom.Data;

/// <summary>A local file that could not be read, and the name of the copy it was moved aside to (null when it could not be moved).</summary>
public sealed record UnreadableFile(string Name, string? KeptAs);
