namespace Tintabloom.Content.Compile;

/// <summary>Progress of a content build: one picture done (compiled, reused or failed).</summary>
public sealed record PipelineEvent(int Done, int Total, string Key, bool Reused, string? Error);
