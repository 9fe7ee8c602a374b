namespace Tintabloom.Coloring;

/// <summary>The finished-pieces file of a picture could not be read, or holds no readable pieces.</summary>
public sealed class ProgressFileError : Exception
{
    /// <summary>Creates the error with its reason.</summary>
    public ProgressFileError(string message, Exception? inner = null) : base(message, inner) { }
}
