using System.Collections.Concurrent;
using System.Globalization;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>
/// Turns opened bonus links into bonus pictures: parses the link, downloads its list from the content server,
/// adds the pictures to the bonus list and remembers the link's id so that it is claimed once. Lives on the host,
/// so a link may arrive on any screen; links that arrive before the local lists were read wait for them.
/// </summary>
public sealed class BrindlewickDeeplinkHandler : HostService
{
    /// <summary>The claimed-link file.</summary>
    public const string CACHE_BONUS = "cache_link_id";

    /// <summary>The handler on the host, once added.</summary>
    public static BrindlewickDeeplinkHandler? instance;

    /// <summary>The app's URL scheme and the prefix of its web links.</summary>
    public const string SCHEME = "tintabloom", HTTP_SCHEME = "https://tintabloom.example/bonus";

    /// <summary>Prefix of app-scheme links.</summary>
    public string scheme = SCHEME;

    /// <summary>Prefix of web links.</summary>
    public string httpScheme = HTTP_SCHEME;

    /// <summary>True for a command-line argument that is a bonus link of either form.</summary>
    public static bool IsLinkArgument(string arg) =>
        arg.StartsWith(SCHEME + ":", StringComparison.Ordinal) || arg.StartsWith(HTTP_SCHEME, StringComparison.Ordinal);

    /// <summary>Where the bonus lists lie on the content server.</summary>
    public string requestDeepLinkUrl = Content.Catalogue.ContentPaths.BONUS_BASE;

    /// <summary>Whether the machine is online; only asked for a content server that is not on this machine.</summary>
    public Func<bool> isInternetReachable = WebRequest.IsInternetReachable;

    private readonly ConcurrentQueue<string> posted = new();
    private readonly List<string> waiting = new();
    private readonly HashSet<int> inFlight = new();

    /// <summary>Links handled to the end (stored, refused or failed), for tests and diagnostics.</summary>
    public int handledCount { get; private set; }

    /// <summary>Links waiting for the local lists to be read.</summary>
    public int WaitingCount => waiting.Count;

    /// <inheritdoc/>
    protected override void Start() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The local lists must be read and the content server known before a link can be claimed.
    private static bool IsReady() => GlobalData.initialized && !string.IsNullOrEmpty(ContentConfig.BaseUrl);

    /// <summary>Hands a link over from any thread (the single-instance forwarder); it is handled on the main thread.</summary>
    public void Post(string url) => posted.Enqueue(url);

    /// <inheritdoc/>
    protected override void Update()
    {
        while (posted.TryDequeue(out var url)) OnDeepLinkURLOpened(url);
        if (waiting.Count > 0 && IsReady())
        {
            var ready = waiting.ToArray();
            waiting.Clear();
            foreach (var url in ready) OnDeepLinkURLOpened(url);
        }
    }

    /// <summary>The entry point for an opened link: handled now, or once the local lists were read and the content server is known.</summary>
    public void OnDeepLinkURLOpened(string deepLinkUrl)
    {
        if (string.IsNullOrWhiteSpace(deepLinkUrl)) return;
        if (!IsReady())
        {
            waiting.Add(deepLinkUrl);
            return;
        }
        _ = Run(ct => AsyncHandle(deepLinkUrl.Trim(), ct), nameof(OnDeepLinkURLOpened));
    }

    private async Task AsyncHandle(string url, CancellationToken ct)
    {
        try
        {
            await Frames.RealSeconds(0.1, ct);
            if (!IsLocalServer() && !isInternetReachable())
            {
                DialogManager.ShowToast(GlobalConstant.ERROR_NETWORK, 2f);
                return;
            }
            if (url.StartsWith(scheme, StringComparison.Ordinal)) await ProcessTintabloomScheme(url, ct);
            else if (url.StartsWith(httpScheme, StringComparison.Ordinal)) await ProcessHttpScheme(url, ct);
            else Log.Info("bonus link: not a bonus link; ignored");
        }
        finally
        {
            handledCount++;
        }
    }

    /// <summary>The app-scheme form.</summary>
    public Task ProcessTintabloomScheme(string url, CancellationToken ct) => AsyncClaim(BonusLink.ParseScheme(url, scheme), ct);

    /// <summary>The web form.</summary>
    public Task ProcessHttpScheme(string url, CancellationToken ct) => AsyncClaim(BonusLink.ParseHttp(url), ct);

    private async Task AsyncClaim(BonusLink? link, CancellationToken ct)
    {
        // 1. A malformed link ends here without a message.
        if (link == null)
        {
            Log.Info("bonus link: malformed; ignored");
            return;
        }
        // 2. Claimed before, or being claimed now: never a second download.
        if (LoadLocalCacheBonus().Contains(link.linkId))
        {
            DialogManager.ShowToast(GlobalConstant.ERROR_BONUS_HAS_CLAIMED, 2f);
            return;
        }
        if (!inFlight.Add(link.linkId))
        {
            Log.Info($"bonus link {link.linkId}: already being claimed");
            return;
        }
        try
        {
            // 3-4. The list named by the link.
            var r = await ContentRequest.GetText(BonusListAddress(link.bonusName), ct);
            if (!r.isSuccess)
            {
                Log.Warn($"bonus link {link.linkId}: the list did not load ({r.error})");
                DialogManager.ShowToast(GlobalConstant.ERROR_NETWORK, 2f);
                return;
            }
            // 5. Stored only when it holds pictures; the id is recorded with them.
            if (!CatalogueDocument.TryParse<GameDataList>(r.text, out var list) || GlobalData.AddBonusPictures(list.dataList) == 0)
            {
                DialogManager.ShowToast(GlobalConstant.ERROR_NETWORK, 2f);
                return;
            }
            var ids = LoadLocalCacheBonus();
            ids.Insert(0, link.linkId);
            SaveLocalCacheBonus(SerialListBonusID(ids));
            DialogManager.ShowToast(GlobalConstant.ERROR_CLAIMED_BONUS_SUCCESS, 2f);
            BonusAdded?.Invoke();
        }
        finally
        {
            inFlight.Remove(link.linkId);
        }
    }

    /// <summary>Raised on the main thread after a link added pictures to the bonus list.</summary>
    public static event Action? BonusAdded;

    /// <summary>The bonus list's address: the base joined with the name as one path segment, then ".json".</summary>
    public string BonusListAddress(string bonusName) =>
        requestDeepLinkUrl + (requestDeepLinkUrl.EndsWith('/') ? "" : "/") + Uri.EscapeDataString(bonusName) + ".json";

    private static bool IsLocalServer() =>
        Uri.TryCreate(ContentConfig.BaseUrl, UriKind.Absolute, out var u) && u.IsLoopback;

    /// <summary>The claimed link ids, most recent first; entries that are not integers are skipped.</summary>
    public static List<int> LoadLocalCacheBonus()
    {
        var ids = new List<int>();
        var path = PersistentData.PathOf(CACHE_BONUS);
        string text;
        try
        {
            // Only a regular file: a FIFO in its place would block the start.
            var read = LocalFile.ReadAllText(path);
            if (read == null) return ids;
            text = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{CACHE_BONUS} could not be read: {e.Message}");
            if (LocalFile.KindOf(path) is FileKind.Directory or FileKind.Other) AtomicFile.MoveAside(path);
            return ids;
        }
        foreach (var part in text.Split(','))
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        return ids;
    }

    /// <summary>The ids joined with ",".</summary>
    public static string SerialListBonusID(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Writes the claimed-link file atomically; a failed write is logged.</summary>
    public static void SaveLocalCacheBonus(string text)
    {
        try
        {
            AtomicFile.Write(PersistentData.PathOf(CACHE_BONUS), s => s.Write(System.Text.Encoding.ASCII.GetBytes(text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write {CACHE_BONUS}", e);
        }
    }
}
