namespace Tintabloom.Content.Compile;

/// <summary>A background compile stepped aside for a picture a player waits for; it is to be done again later.</summary>
public sealed class CompileYieldedException : OperationCanceledException
{
    public CompileYieldedException() : base("the compile stepped aside for a picture being opened") { }
}
