/*
 * Follows bonus links from their text to the stored reward: first the two parsers alone, then
 * links delivered to a running session, then the file of claimed ids. The parsers return null for
 * a link they cannot use. A link that parses leads to a list download, and on success its pictures
 * go to the bonus file, its id to cache_link_id and a toast to the screen. The delivery tests
 * judge by those results and by the server's request count, which shows whether a link caused any
 * traffic.
 */
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

[Collection(PersistentDataCollection.NAME)]
public sealed class BonusLinkTests(MenuContent content) : IClassFixture<MenuContent>
{
    /// <summary>
    /// Parses to the name spring and the id 7; the server holds that list at /bonus/spring.json,
    /// with pictures 1 and 2.
    /// </summary>
    private const string SPRING = "tintabloom://spring?id=7";

    /// <summary>
    /// The first id wins, so id=7&amp;id=8 gives 7. Names with dots, slashes or percent escapes are
    /// refused, because the name becomes part of a request path such as /bonus/spring.json. The id
    /// 99999999999 is beyond the largest int, 2147483647, and makes the link unusable too.
    /// </summary>
    [Theory]
    [InlineData("tintabloom://spring?id=7", "spring", 7)]
    [InlineData("tintabloom://spring?id=7&id=8", "spring", 7)]
    [InlineData("tintabloom://spring? id=7 ", "spring", 7)]
    [InlineData("tintabloom://spring?id=x7", null, 0)]
    [InlineData("tintabloom://spring?id=", null, 0)]
    [InlineData("tintabloom://?id=7", null, 0)]
    [InlineData("tintabloom://spring", null, 0)]
    [InlineData("tintabloom://spring?bonus=7", null, 0)]
    [InlineData("tintabloom://../secrets?id=7", null, 0)]
    [InlineData("tintabloom://a/b?id=7", null, 0)]
    [InlineData("tintabloom://%2e%2e?id=7", null, 0)]
    [InlineData("tintabloom://spring?id=99999999999", null, 0)]
    public void App_scheme_links_give_a_plain_bonus_name_and_an_integer_id(string url, string? name, int id)
    {
        var link = BonusLink.ParseScheme(url, "tintabloom");
        Assert.Equal(name, link?.bonusName);
        // The id is compared only when a link is expected; the 0 in the null rows is a filler.
        if (name != null) Assert.Equal(id, link!.linkId);
    }

    /// <summary>
    /// Here the last of repeated pairs wins, unlike in the app scheme: winter then spring gives
    /// spring, and 3 then 7 gives 7.
    /// </summary>
    [Theory]
    [InlineData("https://tintabloom.example/bonus?bonus=spring&id=7", "spring", 7)]
    [InlineData("https://tintabloom.example/bonus?bonus=winter&bonus=spring&id=3&id=7", "spring", 7)]
    [InlineData("https://tintabloom.example/bonus?id=7", null, 0)]
    [InlineData("https://tintabloom.example/bonus?bonus=&id=7", null, 0)]
    [InlineData("https://tintabloom.example/bonus?bonus=spring&id=7x", null, 0)]
    [InlineData("https://tintabloom.example/bonus?bonus=sp%20ring&id=7", null, 0)]
    [InlineData("https://tintabloom.example/bonus", null, 0)]
    public void Web_links_need_a_bonus_and_an_id_pair(string url, string? name, int id)
    {
        var link = BonusLink.ParseHttp(url);
        Assert.Equal(name, link?.bonusName);
        if (name != null) Assert.Equal(id, link!.linkId);
    }

    [Fact]
    public void A_link_adds_its_pictures_once_and_a_second_delivery_says_it_was_claimed()
    {
        using var s = new MenuPartsSession(content);
        s.Deliver(SPRING);
        Assert.Equal([1, 2], s.BonusIds());
        Assert.Equal("7", File.ReadAllText(s.PathOf("cache_link_id")));
        Assert.Equal([GlobalConstant.ERROR_CLAIMED_BONUS_SUCCESS], s.Toasts());
        Assert.Equal([1, 2], GlobalData.ReadLocal<GameDataList>(GlobalData.BONUS_FILE)!.dataList.Select(g => g.itemID));

        // Taken before the second delivery; an unchanged count proves that the answer comes from
        // the stored ids without asking the server.
        int requests = content.Pictures.Server.RequestCount;
        s.Deliver(SPRING);
        Assert.Equal(requests, content.Pictures.Server.RequestCount);
        Assert.Equal(GlobalConstant.ERROR_BONUS_HAS_CLAIMED, s.Toasts().Last());

        // Another link to the same list: the ids are recorded, the pictures are not doubled.
        s.Deliver("https://tintabloom.example/bonus?bonus=spring&id=8");
        Assert.Equal([1, 2], s.BonusIds());
        // A new id goes in front of the older ones.
        Assert.Equal("8,7", File.ReadAllText(s.PathOf("cache_link_id")));
    }

    [Fact]
    public void The_same_link_delivered_while_its_download_runs_adds_its_pictures_once()
    {
        using var s = new MenuPartsSession(content);
        // Counts this one path only, since requests for other content would blur the total.
        int Downloads() => content.Pictures.Server.RequestedPaths.Count(p => p == "/bonus/spring.json");
        int before = Downloads();
        // All three copies go in with one call, and the repeats must not start downloads of their
        // own.
        s.Deliver(SPRING, SPRING, SPRING);
        Assert.Equal([1, 2], s.BonusIds());
        Assert.Equal("7", File.ReadAllText(s.PathOf("cache_link_id")));
        Assert.Equal(before + 1, Downloads());
    }

    [Theory]
    [InlineData("tintabloom://spring?id=x7")]
    [InlineData("tintabloom://../../catalogue/achievements?id=4")]
    [InlineData("https://tintabloom.example/bonus?id=7")]
    [InlineData("mailto:someone")]
    public void A_malformed_link_does_nothing(string url)
    {
        using var s = new MenuPartsSession(content);
        int requests = content.Pictures.Server.RequestCount;
        s.Deliver(url);
        Assert.Empty(s.BonusIds());
        Assert.Empty(s.Toasts());
        Assert.False(File.Exists(s.PathOf("cache_link_id")));
        // The link is dropped before any request is made, and silently, as no toast appears
        // either.
        Assert.Equal(requests, content.Pictures.Server.RequestCount);
    }

    [Theory]
    [InlineData("tintabloom://empty?id=3")]
    [InlineData("tintabloom://missing?id=3")]
    public void A_list_without_pictures_or_a_failed_download_says_network_error_and_stores_nothing(string url)
    {
        using var s = new MenuPartsSession(content);
        s.Deliver(url);
        Assert.Equal([GlobalConstant.ERROR_NETWORK], s.Toasts());
        Assert.Empty(s.BonusIds());
        // The id is not recorded after a failure, so the same link can still be claimed later.
        Assert.False(File.Exists(s.PathOf("cache_link_id")));
    }

    [Fact]
    public void Links_that_arrive_before_the_local_lists_were_read_wait_for_them()
    {
        // With init off the local lists stay unread, so the link has to queue: after 30 frames it
        // is still waiting and nothing has been handled.
        using var s = new MenuPartsSession(content, init: false);
        s.Links.OnDeepLinkURLOpened(SPRING);
        s.Host.Step(30);
        Assert.Equal(1, s.Links.WaitingCount);
        Assert.Equal(0, s.Links.handledCount);

        // Written before the lists are read, so picture 55 counts as an earlier bonus. Finding 1,
        // 2 and 55 at the end shows that the link added to the stored list and did not replace it.
        File.WriteAllText(s.PathOf("bonus.json"), "{\"dataList\":[{\"itemID\":55}]}");
        GlobalData.InitGlobalData();
        Assert.True(s.StepUntil(() => s.Links.handledCount == 1));
        Assert.Equal([1, 2, 55], s.BonusIds());
    }

    [Fact]
    public void The_claimed_link_file_skips_entries_that_are_not_integers()
    {
        using var s = new MenuPartsSession(content);
        File.WriteAllText(s.PathOf("cache_link_id"), "3,abc,5");
        Assert.Equal([3, 5], BrindlewickDeeplinkHandler.LoadLocalCacheBonus());
        Assert.Equal("3,5", BrindlewickDeeplinkHandler.SerialListBonusID([3, 5]));
    }
}
