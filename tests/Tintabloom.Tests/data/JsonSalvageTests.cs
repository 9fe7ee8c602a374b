using Tintabloom.Data;

namespace Tintabloom.Tests.Data;

public sealed class JsonSalvageTests
{
    private const string WHOLE = "\uFEFF{\"other\":{\"a\":[1,2]},\"dataList\":[{\"itemID\":1,\"title\":\"Fox\"},null,{\"itemID\":2},{\"itemID\":3,\"title\":\"Owl\"}]}";

    [Theory]
    [InlineData(WHOLE, new[] { 1, 2, 3 })]
    // Cut inside the third record: the two before it are whole.
    [InlineData("{\"dataList\":[{\"itemID\":1},{\"itemID\":2},{\"itemID\":3,\"tit", new[] { 1, 2 })]
    // Cut just after a record's closing brace.
    [InlineData("{\"dataList\":[{\"itemID\":1},{\"itemID\":2}", new[] { 1, 2 })]
    // Garbage written over the tail.
    [InlineData("{\"dataList\":[{\"itemID\":1},{\"itemID\":2}\0\0\0\0", new[] { 1, 2 })]
    // A record of the wrong shape is left out, the ones around it stay.
    [InlineData("{\"dataList\":[{\"itemID\":1},{\"itemID\":\"x\"},{\"itemID\":3}]}", new[] { 1, 3 })]
    [InlineData("{\"dataL", new int[0])]
    [InlineData("{\"dataList\":{\"itemID\":1}}", new int[0])]
    [InlineData("[{\"itemID\":1}]", new int[0])]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void Takes_the_whole_items_of_the_list_up_to_the_damage(string? text, int[] ids)
    {
        var items = JsonSalvage.Items<GameData>(text, nameof(GameDataList.dataList));
        Assert.Equal(ids, items.Select(g => g.itemID));
        if (text == WHOLE) Assert.Equal(["Fox", "", "Owl"], items.Select(g => g.title ?? ""));
    }
}
