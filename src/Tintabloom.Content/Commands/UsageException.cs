namespace Tintabloom.Content.Commands;

/// <summary>A command line that cannot be understood; the message says what is wrong.</summary>
public sealed class UsageException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public UsageException(string message) : base(message) { }
}
