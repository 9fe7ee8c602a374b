namespace Tintabloom.Data;

/// <summary>The category list document: the categories in the order of the category bar.</summary>
public sealed class CategoryList
{
    public List<Category> dataList = new();
}
