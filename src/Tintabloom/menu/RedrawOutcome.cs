namespace Tintabloom.Menu;

/// <summary>How a start-up thumbnail redraw ended.</summary>
public enum RedrawOutcome
{
    /// <summary>No redraw was asked for.</summary>
    NotRequested,

    /// <summary>The finished-work image and the thumbnail were written.</summary>
    Drawn,

    /// <summary>A file the redraw needs is missing; nothing was drawn.</summary>
    Missing,

    /// <summary>The finished-pieces file is empty; nothing was drawn and the request stays for the next start.</summary>
    Empty,

    /// <summary>A file could not be read or an output not written; nothing (or not all) was written.</summary>
    Failed,

    /// <summary>The screen was left while the redraw ran; the request stays.</summary>
    Cancelled,
}
