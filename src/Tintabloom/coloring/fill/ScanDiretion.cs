namespace Tintabloom.Coloring.Fill;

/// <summary>The row direction a scan record proceeds in.</summary>
public enum ScanDiretion
{
    /// <summary>Toward row + 1.</summary>
    UP = 0,

    /// <summary>Toward row - 1.</summary>
    DOWN = 1,
}
