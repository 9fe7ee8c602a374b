using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Content.Catalogue;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Prefs;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Media;

/// <summary>
/// The music dialog: one row per song of the music list, a download on request (one at a time), and the chosen
/// song played at once and remembered as the background music. Made on every opening and destroyed when its
/// closing animation ends; whatever it started (a download, a load) ends with it and leaves nothing behind.
/// </summary>
public sealed partial class DialogMusicSelectionController : Node
{
    /// <summary>Height of a row in layout units.</summary>
    public const float ITEM_HEIGHT = 200;

    /// <summary>Space between rows.</summary>
    public const float ITEM_SPACING = 20;

    /// <summary>Widest and tallest the card gets.</summary>
    public const float MAX_WIDTH = 960, MAX_HEIGHT = 1500;

    private const float HEADER = 170, MARGIN = 40;

    /// <summary>The rows, in the order of the music list.</summary>
    public readonly List<MusicSelectItem> musicSelectItemList = new();

    /// <summary>The card, the list and the close button (named <see cref="DialogManager.MUSIC_CLOSE_BUTTON"/>).</summary>
    public readonly Image card;
    public readonly ScrollRect scrollView;
    public readonly Button btnClose;

    /// <summary>The rows were built.</summary>
    public bool _initialized;

    /// <summary>A song download is running.</summary>
    public bool _downloading;

    /// <summary>The row being downloaded.</summary>
    public MusicSelectItem? _workingMusicSelecItem;

    /// <summary>The selected row.</summary>
    public MusicSelectItem? _selectMusicSelecItem;

    /// <summary>The list fetch has failed and the retry dialog is up (for tests).</summary>
    public bool listFetchFailed;

    private readonly CancellationTokenSource lifetime = new();
    private bool initializeStarted;
    private bool fetchingList, closing;

    /// <summary>Builds the hidden dialog; it fills itself when it is first shown.</summary>
    public DialogMusicSelectionController()
    {
        Name = "music dialog";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        Active = false;
        card = Theme.StyleCard(new Image { Name = "music card", Anchor = Anchors.Center, RaycastTarget = true }, Theme.DIALOG_RADIUS);
        Children.Add(card);
        card.Children.Add(new Icon { IconName = "library_music", FontSize = 64, Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(MARGIN + 4, 48), Size = new Vector2(80, 80), Color = Theme.Accent });
        card.Children.Add(new Text { Value = "Music", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 48), SizeDelta = new Vector2(-2 * (MARGIN + 110), 80), FontSize = Theme.TITLE_SIZE, Color = Theme.TextPrimary, Wrap = false });
        btnClose = new Button
        {
            Name = DialogManager.MUSIC_CLOSE_BUTTON,
            Anchor = Anchors.TopRight,
            Pivot = new Vector2(1, 0),
            AnchoredPosition = new Vector2(-28, 36),
            Size = new Vector2(104, 104),
            Shape = ShapeKind.Circle,
            Color = Theme.Surface,
        };
        btnClose.Children.Add(new Icon { IconName = "close", FontSize = 56, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.TextSecondary });
        card.Children.Add(btnClose);
        scrollView = new ScrollRect { Name = "music list", Anchor = Anchors.Stretch, ClipChildren = true, Vertical = false };
        card.Children.Add(scrollView);
        Animator.OnInteger(ErrorDialogController.DIALOG_STATE, (n, state) =>
        {
            if (state == 1)
            {
                var show = DialogTweens.Show(n);
                if (!initializeStarted) Initialize();
                return show;
            }
            if (state != 2) return null;
            ReleaseOverlayDialogs();
            return DialogTweens.Hide(n, OnDialogHide);
        });
    }

    // The progress and retry dialogs of this dialog's list fetch stand over it, not over the screen: they go with
    // it. Left behind, the progress dialog would block the screen for good and the retry would retry nothing.
    private void ReleaseOverlayDialogs()
    {
        closing = true;
        if (fetchingList) DialogManager.CloseProgressDialog();
        if (DialogManager.instance is { IsDestroyed: false } d && d.errorCallback == (Action)OnRetryDowloadMusicList)
        {
            d.errorCallback = null;
            DialogManager.CloseErrorDialog();
        }
    }

    /// <summary>Cancelled when the dialog goes away; downloads and loads of this dialog observe it.</summary>
    public CancellationToken Lifetime => lifetime.Token;

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        // The card keeps a readable size in a portrait window and does not sprawl in a wide one.
        var r = Rect;
        float wanted = musicSelectItemList.Count == 0 ? 900 : HEADER + MARGIN + scrollView.Content.SizeDelta.Y + 16;
        float w = Math.Min(MAX_WIDTH, r.Width - 2 * MARGIN), h = Math.Min(Math.Min(MAX_HEIGHT, wanted), r.Height - 2 * MARGIN);
        card.SizeDelta = new Vector2(Math.Max(300, w), Math.Max(400, h));
        scrollView.SizeDelta = new Vector2(-2 * MARGIN + 8, -(HEADER + MARGIN));
        scrollView.AnchoredPosition = new Vector2(0, (HEADER - MARGIN) / 2);
    }

    /// <summary>True while a music dialog is on screen (also while it closes); the screens leave Esc to it then.</summary>
    public static bool IsShowing => DialogManager.instance?.Children.OfType<DialogMusicSelectionController>().Any(d => !d.IsDestroyed) == true;

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        // Esc closes the dialog like its close button, unless the progress or error dialog stands over it.
        if (GameHost.Current?.Input.GetKeyDown(Key.Escape) != true || Animator.GetInteger(ErrorDialogController.DIALOG_STATE) != 1) return;
        if (DialogManager.instance is { } d && (d.progressDialog is { Active: true } p && p.Animator.GetBool(ProgressDialog.IS_DISPLAY)
            || d.errorDialog is { Active: true } e && e.Animator.GetInteger(ErrorDialogController.DIALOG_STATE) == 1)) return;
        btnClose.Click();
    }

    /// <summary>Builds the rows from the music list, fetching the list first when it is not loaded.</summary>
    public void Initialize()
    {
        initializeStarted = true;
        scrollView.Vertical = false;
        if (GlobalData.musicDataList == null)
        {
            Start(AsyncFetchMusicList, nameof(AsyncFetchMusicList));
            return;
        }
        BuildRows(GlobalData.musicDataList);
    }

    /// <summary>The retry dialog's button: shows the progress dialog and fetches the list again.</summary>
    public void OnRetryDowloadMusicList()
    {
        if (IsDestroyed || closing) return;
        Start(AsyncFetchMusicList, nameof(AsyncFetchMusicList));
    }

    /// <summary>End of the closing animation: the dialog goes away (the music plays on).</summary>
    public void OnDialogHide() => Destroy();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        lifetime.Cancel();
        _downloading = false;
        _workingMusicSelecItem = null;
        loadToken++;
    }

    /// <summary>The music list's address: the configured one, else the content server's.</summary>
    public static string? MusicListAddress() =>
        ContentConfig.Resolve(string.IsNullOrEmpty(GlobalConstant.MusicListUrl) ? ContentPaths.MUSIC_LIST : GlobalConstant.MusicListUrl);

    private async Task AsyncFetchMusicList(CancellationToken ct)
    {
        fetchingList = true;
        try
        {
            await FetchMusicList(ct);
        }
        finally
        {
            fetchingList = false;
        }
    }

    private async Task FetchMusicList(CancellationToken ct)
    {
        listFetchFailed = false;
        DialogManager.ShowProgressDialog();
        var url = MusicListAddress();
        MusicItemDataList? list = null;
        string? error = "the music list has no address";
        if (url != null)
        {
            var result = await WebRequest.GetText(url, ct);
            if (closing) return;
            // A server error page or a body that is not the list is as useless as no answer at all.
            if (!result.isSuccess) error = result.error ?? "request failed";
            else if (!Json.TryDeserialize<MusicItemDataList>(result.text, out list) || list?.dataList == null) error = "the music list does not parse";
            else error = null;
        }
        if (error != null || list == null)
        {
            Log.Warn($"music: list not loaded ({error})");
            listFetchFailed = true;
            DialogManager.CloseProgressDialog();
            await Frames.Seconds(0.3, ct);
            if (closing) return;
            DialogManager.ShowErrorDialog(GlobalConstant.ERROR_LOAD_GAME_DATA, "Retry", OnRetryDowloadMusicList);
            return;
        }
        GlobalData.musicDataList = list;
        DialogManager.CloseProgressDialog();
        BuildRows(list);
    }

    private void BuildRows(MusicItemDataList list)
    {
        foreach (var row in musicSelectItemList) row.Destroy();
        musicSelectItemList.Clear();
        var current = PlayerPrefs.GetString(SoundManager.CURRENT_MUSIC_ID_KEY, SoundManager.DEFAULT_MUSIC_ID);
        if (string.IsNullOrEmpty(current)) current = SoundManager.DEFAULT_MUSIC_ID;
        MusicSelectItem? remembered = null;
        for (int i = 0; i < list.dataList.Count; i++)
        {
            var song = list.dataList[i];
            // An id becomes a file name: anything but a plain name is left out rather than trusted.
            if (song?.id == null || !SoundManager.IsValidSongId(song.id))
            {
                Log.Warn($"music: song '{song?.id}' skipped: its id cannot name a file");
                continue;
            }
            var row = new MusicSelectItem(song.title ?? song.id, song.subTitle, IsDownloaded(song.id))
            {
                itemIndex = i,
                itemID = song.id,
                Anchor = Anchors.TopStretch,
                Pivot = new Vector2(0.5f, 0),
                SizeDelta = new Vector2(-16, ITEM_HEIGHT),
                AnchoredPosition = new Vector2(0, 8 + musicSelectItemList.Count * (ITEM_HEIGHT + ITEM_SPACING)),
            };
            row.buttonPlay.Clicked += () => OnApplyButtonClicked(row);
            row.buttonApply.Clicked += () => OnApplyButtonClicked(row);
            row.buttonDownload.Clicked += () => OnDownloadButtonClicked(row);
            row.buttonStop.Clicked += () => OnStopButtonClicked(row);
            musicSelectItemList.Add(row);
            scrollView.Content.Children.Add(row);
            if (song.id == current) remembered = row;
        }
        int n = musicSelectItemList.Count;
        scrollView.Content.SizeDelta = new Vector2(0, n == 0 ? 0 : n * ITEM_HEIGHT + (n - 1) * ITEM_SPACING + 16);
        _initialized = true;
        if (remembered != null)
        {
            if (SettingsController.instance?.IsEnableMusic() ?? true) OnApplyButtonClicked(remembered);
            else remembered.SetSelected(true);
            if (remembered.selected) _selectMusicSelecItem = remembered;
        }
        Start(async ct =>
        {
            await Frames.RealSeconds(0.1, ct);
            scrollView.Vertical = true;
            ScrollTo(remembered);
        }, "music scroll");
    }

    private void ScrollTo(MusicSelectItem? row)
    {
        LayoutNow();
        float content = scrollView.Content.SizeDelta.Y, view = scrollView.Rect.Height;
        if (row == null || content <= view)
        {
            scrollView.NormalizedPosition = Vector2.Zero;
            return;
        }
        float top = row.AnchoredPosition.Y;
        scrollView.NormalizedPosition = new Vector2(0, Math.Clamp(top / (content - view), 0, 1));
    }

    private static bool IsDownloaded(string id) =>
        id == SoundManager.DEFAULT_MUSIC_ID || (SoundManager.GetSongFilePath(id) is { } path && File.Exists(path));

    private void Start(Func<CancellationToken, Task> body, string name)
    {
        if (IsDestroyed) return;
        Sequence.Start(body, "music dialog: " + name, lifetime.Token);
    }
}
