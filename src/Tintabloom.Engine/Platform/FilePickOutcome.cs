namespace Tintabloom.Engine.Platform;

/// <summary>How the file dialog ended.</summary>
public enum FilePickOutcome
{
    Chosen,
    Cancelled,
    Unavailable,
}
