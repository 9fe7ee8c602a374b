using Tintabloom.Engine.Core;
using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Hosting;

namespace Tintabloom;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int at = Array.IndexOf(args, "--scene");
        if (at >= 0) return RunScene(at + 1 < args.Length ? args[at + 1] : "list");
        Console.WriteLine("Tintabloom: the game is being built; screens arrive with the engine and coloring work.");
        return 0;
    }

    /// <summary>Opens a developer scene in the window, or lists the scenes.</summary>
    private static int RunScene(string name)
    {
        if (name == "list")
        {
            foreach (var n in DevScenes.Names) Console.WriteLine(n);
            return 0;
        }
        var factory = DevScenes.Find(name);
        if (factory == null)
        {
            Console.Error.WriteLine($"no scene named '{name}'; known: {string.Join(", ", DevScenes.Names)}");
            return 2;
        }
        try
        {
            using var host = new RaylibHost();
            host.Screens.Show(factory);
            return host.Run();
        }
        catch (AssetMissingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
