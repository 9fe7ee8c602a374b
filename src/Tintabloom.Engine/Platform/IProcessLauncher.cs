namespace Tintabloom.Engine.Platform;

/// <summary>Starts a desktop helper program with its arguments passed as they are (never through a shell).</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program without waiting for it; false (after logging) when it could not be started.</summary>
    bool Launch(string program, params string[] arguments);

    /// <summary>
    /// Starts the program and watches it for up to <paramref name="watch"/>: false when it could not be started or
    /// ended within that time with a failure code (a desktop opener that found no program for the address), true
    /// when it succeeded or is still running. Launchers that cannot watch report only the start.
    /// </summary>
    Task<bool> LaunchWatchedAsync(string program, TimeSpan watch, params string[] arguments) => Task.FromResult(Launch(program, arguments));
}
