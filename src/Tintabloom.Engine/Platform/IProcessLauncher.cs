namespace Tintabloom.Engine.Platform;

/// <summary>Starts a desktop helper program with its arguments passed as they are (never through a shell).</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program without waiting for it; false (after logging) when it could not be started.</summary>
    bool Launch(string program, params string[] arguments);
}
