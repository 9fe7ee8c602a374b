/*
 * Appends each requested launch to a list in call order and answers true, so the calling code
 * carries on as if the program had started.
 */
using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

/// <summary>Records launches instead of starting anything.</summary>
internal sealed class RecordingLauncher : IProcessLauncher
{
    public List<(string Program, string[] Arguments)> Launches { get; } = [];

    public bool Launch(string program, params string[] arguments)
    {
        Launches.Add((program, arguments));
        return true;
    }
}
