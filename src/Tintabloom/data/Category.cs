using System.Globalization;

namespace Tintabloom.Data;

/// <summary>One category of the library: its label, id, record list address and flags.</summary>
public sealed class Category
{
    public string? title;
    public int categoryID;
    public string? requestUrl;
    public bool achievement;
    public bool bonus;

    /// <summary>Name of the category's compressed cache file, "data_" and the id.</summary>
    public string GetFileName() => "data_" + categoryID.ToString(CultureInfo.InvariantCulture);

    /// <summary>Name of the category's finished-pictures file, "finished_data_" and the id.</summary>
    public string GetFinishedFileName() => GetFinishedFileName(categoryID);

    /// <summary>Name of a category's finished-pictures file, "finished_data_" and the id.</summary>
    public static string GetFinishedFileName(int categoryID) => "finished_data_" + categoryID.ToString(CultureInfo.InvariantCulture);
}
