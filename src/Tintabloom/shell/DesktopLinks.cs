using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Menu;

namespace Tintabloom.Shell;

/// <summary>How bonus links reach the game on the desktop: as an argument, forwarded from a second launch, or from a browser through the registered scheme.</summary>
public static class DesktopLinks
{
    /// <summary>How long a second launch tries to hand its link to the running game.</summary>
    public static readonly TimeSpan FORWARD_TIMEOUT = TimeSpan.FromSeconds(5);

    /// <summary>What a second launch without a link sends: the running game only comes to the front.</summary>
    public const string SHOW_MESSAGE = "show";

    /// <summary>The first argument that is a bonus link, or null.</summary>
    public static string? LinkArgument(string[] args) => args.FirstOrDefault(BrindlewickDeeplinkHandler.IsLinkArgument);

    /// <summary>
    /// Makes this launch the data directory's only game, or hands its link to the game that runs there. Returns
    /// the guard to keep while the game runs, or null with the exit code this launch should end with.
    /// </summary>
    public static (SingleInstance? guard, int exitCode) Claim(string? link)
    {
        var dataDir = PersistentData.Path;
        var deadline = DateTime.UtcNow + FORWARD_TIMEOUT;
        while (true)
        {
            var guard = SingleInstance.TryAcquire(dataDir);
            if (guard != null) return (guard, 0);
            if (link == null)
            {
                // A launch from the desktop that seems to do nothing is no answer: the running window comes forward.
                bool shown = SingleInstance.Forward(dataDir, SHOW_MESSAGE, TimeSpan.FromSeconds(1));
                Console.WriteLine(shown
                    ? $"Tintabloom is already running for {dataDir}; its window was brought to the front."
                    : $"Tintabloom is already running for {dataDir}");
                return (null, 0);
            }
            if (SingleInstance.Forward(dataDir, link, TimeSpan.FromSeconds(1)))
            {
                Console.WriteLine("The link was handed to the running game.");
                return (null, 0);
            }
            // The running game may be ending; then this launch takes over.
            if (DateTime.UtcNow > deadline)
            {
                Console.Error.WriteLine("The running game did not take the link; try again once it has started or ended.");
                return (null, 1);
            }
        }
    }

    /// <summary>A line from a second launch (on the listener's thread): the window comes to the front, and a link goes
    /// on to the link handler.</summary>
    public static void Route(string line, Action raiseWindow, Action<string> postLink)
    {
        raiseWindow();
        if (line != SHOW_MESSAGE) postLink(line);
    }

    /// <summary>Writes the desktop entry that opens "tintabloom:" links with this program (and this data directory, when one was given).</summary>
    public static int RegisterUrlScheme(string? dataDir)
    {
        var command = new List<string>();
        var process = Environment.ProcessPath ?? "dotnet";
        command.Add(process);
        // Run through the dotnet host, the program is the entry assembly.
        if (Path.GetFileNameWithoutExtension(process) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll) command.Add(dll);
        if (dataDir != null) command.AddRange(["--data-dir", Path.GetFullPath(dataDir)]);
        try
        {
            var path = UrlSchemeRegistration.Register(BrindlewickDeeplinkHandler.SCHEME, "Tintabloom", command);
            Console.WriteLine($"Registered {BrindlewickDeeplinkHandler.SCHEME}: links for this user: {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Could not register the link scheme: {e.Message}");
            return 1;
        }
    }
}
