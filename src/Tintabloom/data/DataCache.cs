namespace Tintabloom.Data;

/// <summary>The last download time of one category cache file, as "yyyy/MM/dd HH:mm:ss" local time.</summary>
public sealed class DataCache
{
    public string? fileName;
    public string? dateTime;
}
