using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>The news tab, when the tabs have one.</summary>
    public NewsTab? newsTab => tabs.OfType<NewsTab>().FirstOrDefault();

    /// <summary>Builds one entry per news record; each fetches its picture a frame later.</summary>
    public void BuildNewsEntries()
    {
        if (newsTab is not { } tab || GlobalData.newsDataList is not { } news) return;
        DestroyNewsTextures();
        tab.Clear();
        for (int i = 0; i < news.dataList.Count; i++)
        {
            var record = news.dataList[i];
            if (record == null) continue;
            var entry = new NewsItemDataSource { itemIndex = i };
            entry.lbTitle.Value = record.title ?? "";
            entry.lbSubTitle.Value = record.subTitle ?? "";
            if (!string.IsNullOrEmpty(record.buttonTitle)) entry.SetCaption(record.buttonTitle);
            entry.btnOpen.Clicked += () => OnNewsButtonOpenClicked(entry);
            tab.Add(entry);
            _ = Run(ct => AsyncLoadNewsImage(entry, record, ct), nameof(AsyncLoadNewsImage));
        }
    }

    /// <summary>Fetches a news entry's picture; on any failure the placeholder stays.</summary>
    public async Task AsyncLoadNewsImage(NewsItemDataSource entry, NewsItem record, CancellationToken ct)
    {
        await Frames.Next(ct);
        var url = Coloring.ContentConfig.Resolve(record.thumbUrl);
        if (url == null) return;
        var r = await WebRequest.GetBytes(url, ct, TimeSpan.FromSeconds(ThumbnailStore.REQUEST_SECONDS), ThumbnailStore.MAX_BYTES);
        if (!r.isSuccess) return;
        var tex = await Task.Run(() => ThumbnailStore.Decode(r.data), ct);
        if (tex == null) return;
        if (entry.IsDestroyed)
        {
            tex.Destroy();
            return;
        }
        entry.SetImage(tex);
    }

    /// <summary>
    /// Opens a news entry's address in the browser: a root-relative one on the content server, an absolute one only
    /// when it is http(s). The player is told when nothing opened (and given the address when no browser took it).
    /// </summary>
    public void OnNewsButtonOpenClicked(NewsItemDataSource entry)
    {
        Media.SoundManager.PlayButtonClicked();
        var list = GlobalData.newsDataList?.dataList;
        if (list == null || entry.itemIndex < 0 || entry.itemIndex >= list.Count) return;
        var address = list[entry.itemIndex]?.url;
        var url = Coloring.ContentConfig.Resolve(address);
        if (IsWebAddress(url))
        {
            _ = Shell.BrowserLink.Open(url, "news", Lifetime);
            return;
        }
        Log.Warn($"menu: the news address '{address}' is not opened");
        Shell.DialogManager.ShowToast(GlobalConstant.ERROR_OPEN_LINK, Shell.BrowserLink.TOAST_SECONDS);
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    private void DestroyNewsTextures()
    {
        if (newsTab is not { } tab) return;
        foreach (var e in tab.entries)
        {
            if (!e.isLoadTexture || e.imgThumb.Texture is not { } t) continue;
            e.imgThumb.Texture = null;
            t.Destroy();
            e.isLoadTexture = false;
        }
    }
}
