namespace Tintabloom.Engine.Hosting;

/// <summary>A step of a <see cref="StepScript"/> failed; the message names it.</summary>
public sealed class StepFailedException(int number, string step, string reason, Exception? inner)
    : Exception($"step {number} '{step}' failed: {reason}", inner)
{
    /// <summary>The name of the failed step.</summary>
    public string Step { get; } = step;
}
