namespace Tintabloom.Content.Catalogue.Documents;

/// <summary>The category list document: the categories in the order of the category bar.</summary>
public sealed class CategoryList
{
    /// <summary>The categories, in bar order.</summary>
    public List<Category> dataList = new();
}
