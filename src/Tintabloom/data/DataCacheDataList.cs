namespace Tintabloom.Data;

/// <summary>The "data_cache.json" file: when each category list was last downloaded.</summary>
public sealed class DataCacheDataList
{
    public List<DataCache> dataCaches = new();
}
