/*
 * Checks how a catalogue response becomes a document: a failed request gives null whatever its
 * body, while a successful one with an unusable body gives an empty document, so a caller can tell
 * the two apart.
 */
using Tintabloom.Data;
using Tintabloom.Engine;

namespace Tintabloom.Tests.Data;

public sealed class CatalogueDocumentTests
{
    private const string GOOD = "{\"dataList\":[{\"title\":\"Animals\",\"categoryID\":3}]}";

    /// <summary>
    /// Columns are network failure, HTTP failure, body and expected item count, with null for no
    /// document. One string where a number belongs, as in the last row, empties the whole list.
    /// </summary>
    public static TheoryData<bool, bool, string?, int?> Cases => new()
    {
        { false, false, GOOD, 1 },
        { true, false, GOOD, null },
        { false, true, GOOD, null },
        { false, true, "<html>404 Not Found</html>", null },
        { true, true, null, null },
        { false, false, "<html>oops</html>", 0 },
        { false, false, "", 0 },
        { false, false, null, 0 },
        { false, false, "[1,2]", 0 },
        { false, false, "null", 0 },
        { false, false, "{\"dataList\":5}", 0 },
        { false, false, "{\"dataList\":[{\"categoryID\":\"3\"}]}", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Failed_requests_give_null_and_bodies_that_do_not_parse_give_an_empty_document(bool network, bool http, string? body, int? expectedCount)
    {
        Log.ToConsole = false;
        var doc = CatalogueDocument.FromResponse<CategoryList>(network, http, body);
        Assert.Equal(expectedCount, doc?.dataList.Count);
        if (expectedCount == 1) Assert.Equal(("Animals", 3), (doc!.dataList[0].title, doc.dataList[0].categoryID));
    }
}
