namespace Tintabloom.Engine.Hosting;

/// <summary>No window can be opened: there is no display, or it does not answer. The message says which.</summary>
public sealed class DisplayUnavailableException(string message) : InvalidOperationException(message);
