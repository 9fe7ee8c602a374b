namespace Tintabloom.Menu;

/// <summary>The four cell templates of the grid.</summary>
public enum CellKind
{
    Medium,
    Large,
    Month,
    Pack,
}
