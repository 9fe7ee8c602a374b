using System.Globalization;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Shell;

namespace Tintabloom.Menu.Import;

/// <summary>
/// Imports the player's own pictures: a file dropped onto the window while the menu shows, or one chosen with
/// "Import a picture". One import at a time; it compiles on a worker thread while the progress dialog counts,
/// then the picture joins My Arts (at the top) and "My pictures". A refused file gets a message and changes nothing.
/// </summary>
public sealed class PictureImporter : HostService
{
    public const string PROGRESS_TEXT = "Preparing your picture";
    public const string READY_TOAST = "Your picture is ready to color!";
    public const string BUSY_TOAST = "A picture is being prepared. One moment…";
    public const string NOT_HERE_TOAST = "Go back to the menu to add your own picture.";
    public const string NOT_READY_TOAST = "One moment: the pictures are still loading.";

    /// <summary>The importer of the running host.</summary>
    public static PictureImporter? instance;

    /// <summary>Raised on the main thread once a new picture is listed.</summary>
    public static event Action<GameData>? PictureAdded;

    private volatile float fraction;

    /// <summary>True while a file is being imported.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The outcome of the last import (for tests and the log).</summary>
    public ImportResult? LastResult { get; private set; }

    /// <summary>Whether files are taken now; by default only while the main menu shows and is ready.</summary>
    public Func<bool> Accepting { get; set; } = () => MainMenuController.instance is { isReady: true, IsCleanedUp: false };

    // The host keeps one per host; the newest host's is the one the menu talks to.
    protected override void Start() => instance = this;

    /// <inheritdoc/>
    protected override void Update()
    {
        var drops = Host.Input.DroppedFiles;
        if (drops.Count > 0) OnFilesDropped(drops);
    }

    /// <summary>Files dropped onto the window: the first is imported (several at once would only queue up waits).</summary>
    public void OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (!Accepting())
        {
            DialogManager.ShowToast(MainMenuController.instance is { IsCleanedUp: false } ? NOT_READY_TOAST : NOT_HERE_TOAST, 2);
            return;
        }
        Import(paths[0]);
    }

    /// <summary>Starts importing a file (not awaited).</summary>
    public void Import(string path) => _ = Run(ct => AsyncImport(path, ct), nameof(AsyncImport));

    /// <summary>Imports a file with the progress dialog; the result is in <see cref="LastResult"/>.</summary>
    public async Task AsyncImport(string path, CancellationToken ct)
    {
        if (IsBusy)
        {
            DialogManager.ShowToast(BUSY_TOAST, 2);
            return;
        }
        IsBusy = true;
        try
        {
            DialogManager.ShowProgressDialog();
            DialogManager.SetProgressText(PROGRESS_TEXT);
            int id = ImportedPictures.NextId();
            fraction = 0;
            int rounds = 0;
            var work = Task.Run(() => PictureImport.Run(path, id, s => fraction = PictureImport.FractionOf(s, s == "merging" ? ++rounds : 1)), CancellationToken.None);
            while (!work.IsCompleted)
            {
                int percent = (int)(fraction * 100);
                DialogManager.SetProgressText(string.Create(CultureInfo.InvariantCulture, $"{PROGRESS_TEXT} {percent}%"));
                await Frames.Next(ct);
            }
            var result = await work;
            LastResult = result;
            DialogManager.CloseProgressDialog();
            if (result.Record is not { } record)
            {
                Log.Warn($"import of {Path.GetFileName(path)} refused: {result.Detail}");
                await Frames.RealSeconds(0.3, ct);
                DialogManager.ShowErrorDialog(result.Error!, "OK", null, "image_not_supported");
                return;
            }
            Log.Info($"imported {Path.GetFileName(path)} as picture {record.itemID} ({result.Detail})");
            Register(record);
            DialogManager.ShowToast(READY_TOAST, 2);
            PictureAdded?.Invoke(record);
        }
        finally
        {
            IsBusy = false;
        }
    }

    /// <summary>Lists a new picture: first in "My pictures" and at the top of My Arts.</summary>
    public static void Register(GameData record)
    {
        ImportedPictures.Add(record);
        GlobalData.CacheNewMyArt(record.Clone());
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
