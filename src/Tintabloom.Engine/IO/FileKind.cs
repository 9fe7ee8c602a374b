namespace Tintabloom.Engine.IO;

/// <summary>What a path names on disk, as far as reading it is concerned.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file (or a link to one): safe to read.</summary>
    Regular,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A FIFO, socket or device: reading could block or never end, so it counts as unreadable.</summary>
    Other,
}
