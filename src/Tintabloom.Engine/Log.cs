namespace Tintabloom.Engine;

/// <summary>The engine log: diagnostic lines to stderr, and to a listener tests can attach.</summary>
public static class Log
{
    /// <summary>Receives every line after it is written; tests use it to assert on diagnostics.</summary>
    public static event Action<string>? Written;

    /// <summary>When false, nothing goes to stderr (tests that expect errors keep their output clean).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    public static void Error(string message, Exception e) => Write("error", $"{message}: {e.GetType().Name}: {e.Message}");

    private static void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        if (ToConsole) Console.Error.WriteLine(line);
        Written?.Invoke(line);
    }
}
