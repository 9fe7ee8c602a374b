namespace Tintabloom.Content.Catalogue;

/// <summary>How far a content build has come: a stage, a count within it and the item being worked on.</summary>
/// <param name="Stage">What is being done ("compile", "catalogue", "music", "done").</param>
/// <param name="Done">Items finished in this stage.</param>
/// <param name="Total">Items in this stage, or 0 when unknown.</param>
/// <param name="Item">The item being worked on, or a message.</param>
public readonly record struct ContentBuildProgress(string Stage, int Done, int Total, string? Item = null)
{
    /// <summary>The fraction of the stage done, 0 to 1 (0 while the total is unknown).</summary>
    public float Fraction => Total <= 0 ? 0f : Math.Clamp((float)Done / Total, 0f, 1f);
}
