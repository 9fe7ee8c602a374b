namespace Tintabloom;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tintabloom: the game is being built; screens arrive with the engine and coloring work.");
        return 0;
    }
}
