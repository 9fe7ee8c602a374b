namespace Tintabloom.Content.Compile;

/// <summary>
/// Lets a compile in the background step aside between its stages when a player waits for another picture: with
/// one compile at a time, the picture being opened would otherwise wait for the whole background compile first.
/// A thread opts in with <see cref="When"/>; on every other thread <see cref="Checkpoint"/> does nothing.
/// </summary>
public static class CompileYield
{
    [ThreadStatic] private static Func<bool>? shouldYield;

    /// <summary>Until the scope ends, this thread's compiles stop at their next checkpoint once <paramref name="yieldNow"/> says so.</summary>
    public static IDisposable When(Func<bool> yieldNow)
    {
        var before = shouldYield;
        shouldYield = yieldNow;
        return new Scope(before);
    }

    /// <summary>
    /// Between two stages of a compile: throws <see cref="CompileYieldedException"/> when the compile should step
    /// aside, after <paramref name="release"/> has given back what the stages so far hold.
    /// </summary>
    public static void Checkpoint(Action? release = null)
    {
        if (shouldYield?.Invoke() != true) return;
        release?.Invoke();
        throw new CompileYieldedException();
    }

    private sealed class Scope(Func<bool>? before) : IDisposable
    {
        public void Dispose() => shouldYield = before;
    }
}
