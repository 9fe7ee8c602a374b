namespace Tintabloom.Content.Embedded;

/// <summary>How far the library is prepared: pictures ready (compiled or left out) of all, and whether it is complete.</summary>
public sealed record LibraryProgress(int Done, int Total, bool Complete);
