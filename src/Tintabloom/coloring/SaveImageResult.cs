namespace Tintabloom.Coloring;

/// <summary>How a save of the finished picture to the gallery ended.</summary>
public enum SaveImageResult
{
    /// <summary>The image file is in the gallery.</summary>
    Saved,

    /// <summary>The user did not grant gallery access; the screen ends quietly.</summary>
    PermissionDenied,

    /// <summary>No image could be made or written; the screen shows an error toast.</summary>
    Failed,
}
