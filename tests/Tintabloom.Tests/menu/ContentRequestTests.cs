/*
 * Checks that menu requests end as network errors when the address is unacceptable or the server
 * does not answer in time. The first test calls ContentRequest directly and expects no traffic.
 * The second shortens the shared timeout, delays the server, and then runs a reward claim and a
 * bonus link one after the other in the same session, timing each.
 */
using System.Diagnostics;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Menu;
using Tintabloom.Shell;

namespace Tintabloom.Tests.Menu;

/// <summary>Requests of the menu's features: a bad address and a server that does not answer are network errors in bounded time.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class ContentRequestTests(MenuContent content) : IClassFixture<MenuContent>
{
    /// <summary>
    /// The two rows with //elsewhere and /\elsewhere start with a slash like a path on the content
    /// server, yet URL resolution can read what follows as another host, so they must not be taken
    /// for local paths.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("ftp://example.org/list.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("//elsewhere.example/list.json")]
    [InlineData("/\\elsewhere.example/list.json")]
    [InlineData("file:///etc/passwd")]
    public async Task An_address_that_is_not_on_the_content_server_or_on_the_web_is_a_network_error(string? address)
    {
        using var s = new MenuPartsSession(content);
        int before = content.Pictures.Server.RequestCount;
        var r = await ContentRequest.GetText(address, CancellationToken.None);
        Assert.True(r.isNetworkError);
        Assert.False(r.isSuccess);
        Assert.Equal(before, content.Pictures.Server.RequestCount);
    }

    [Fact]
    public void A_reward_or_bonus_list_that_never_comes_ends_as_a_network_error_once_the_request_times_out()
    {
        // The timeout is static and applies to other requests too, so the old value is kept for
        // the finally block.
        var keep = ContentRequest.timeout;
        ContentRequest.timeout = TimeSpan.FromSeconds(1);
        // Twenty seconds is far beyond both the one second timeout and the ten seconds each wait
        // below allows, so only the timeout can end the request in time.
        content.Pictures.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(20), "/color_test/"));
        content.Pictures.Server.Faults.Set(FaultOptions.AlwaysDelay(TimeSpan.FromSeconds(20), "/bonus/"));
        try
        {
            using var s = new MenuPartsSession(content);
            // Blocking on purpose: the game host belongs to this thread, and an await could resume elsewhere.
#pragma warning disable xUnit1031
            AchievementFeed.AsyncLoad(CancellationToken.None).GetAwaiter().GetResult();
#pragma warning restore xUnit1031
            var panel = new AchievementsPanel();
            s.Host.Screens.Current!.Root.Children.Insert(0, panel);
            panel.OnButtonAchievementClicked();
            Assert.True(s.StepUntil(() => panel.cards.Count > 0));
            var card = panel.cards.Single(c => c.item!.ItemID == 113);

            var watch = Stopwatch.StartNew();
            panel.OnButtonClaimClicked(card);
            Assert.True(s.StepUntil(() => s.Toasts().Length > 0, 10), "the claim did not end");
            // The lower bound shows that the claim waited for the timeout and did not fail at
            // once; the upper one lies well below the server's delay.
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 8);
            Assert.Equal([AchievementsPanel.ERROR_CLAIM_NETWORK], s.Toasts());
            Assert.False(card.item!.AchievementLevels[0].Claim);
            // A dialog still visible here would stay in the player's way after the claim had
            // ended.
            Assert.False(DialogManager.IsDialogVisible());

            watch.Restart();
            s.Links.OnDeepLinkURLOpened("tintabloom://spring?id=7");
            // The handled count also rises for a link that failed, so it marks the end of the
            // attempt whatever the result.
            Assert.True(s.StepUntil(() => s.Links.handledCount == 1, 10), "the link did not end");
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 8);
            Assert.Equal(GlobalConstant.ERROR_NETWORK, s.Toasts().Last());
            Assert.Empty(s.BonusIds());
            Assert.False(File.Exists(s.PathOf(BrindlewickDeeplinkHandler.CACHE_BONUS)));
        }
        finally
        {
            // Both the timeout and the server's faults outlive this test, so they are reset even
            // when an assertion fails.
            ContentRequest.timeout = keep;
            content.Pictures.Server.Faults.ClearAll();
        }
    }
}
