using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

public sealed partial class MainMenuController
{
    /// <summary>Opens the continue panel for a picture that has progress; set by the My Arts feature. Until then the picture opens.</summary>
    public Action<GameData, ItemDataSource?>? openContinuePanel;

    /// <summary>Opens the pack screen for a pack record; set by the packs feature.</summary>
    public Action<GameData, ItemDataSource?>? openPack;

    /// <summary>Index of the coloring screen.</summary>
    public static int ColoringScreenIndex = 1;

    private bool leaving;

    /// <summary>A grid cell was tapped.</summary>
    public void OnItemSelected(int itemIndex, ItemDataSource cell)
    {
        cacheItemSelected = cell;
        OnPictureSelected(cell.gameData, itemIndex, cell);
    }

    /// <summary>
    /// Every picture tap goes here (grid, pager, pack screen): a pack opens the pack screen, a month header
    /// nothing; a picture becomes the picked one and opens, or goes to the continue panel when it has progress.
    /// </summary>
    public void OnPictureSelected(GameData record, int itemIndex, ItemDataSource? cell)
    {
        if (leaving || record == null) return;
        if (record.itemKind == GameData.ITEM_KIND_MONTH) return;
        if (record.itemKind == GameData.ITEM_KIND_PACK)
        {
            SoundManager.PlayMusicOpenImage();
            if (openPack != null) openPack(record, cell);
            else Log.Info($"menu: pack {record.itemID} tapped; no pack screen yet");
            return;
        }
        GlobalGameState.selectedGameItemIndex = itemIndex;
        GlobalGameState.pickedItem = record;
        SoundManager.PlayMusicOpenImage();
        // The player's own pictures always offer the panel: it is where they are deleted.
        if (openContinuePanel != null && (File.Exists(PersistentData.PathOf(record.GetFinishedPieceUrl())) || ImportedPictures.IsImported(record.itemID)))
        {
            openContinuePanel(record, cell);
            return;
        }
        GlobalGameState.requestReplay = false;
        _ = Run(AsyncPlayGame, nameof(AsyncPlayGame));
    }

    /// <summary>Leaves for the coloring screen with the picked picture.</summary>
    public async Task AsyncPlayGame(CancellationToken ct)
    {
        if (leaving) return;
        leaving = true;
        GlobalGameState.pickedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // The picture's files are fetched and decoded while the menu fades out and the coloring screen fades in.
        PicturePrefetch.Start(GlobalGameState.pickedItem);
        DialogManager.ShowProgressDialog();
        PanelBlockTouchController.AnimateFadeIn();
        GlobalGameState.newGameFinished = false;
        BlockTouches(true);
        await Frames.RealSeconds(curtain.fadeDuration, ct);
        verticalListView.DisableScrollHanlder();
        await verticalListView.AsyncClean();
        await Frames.Next(ct);
        snapPagerController?.Clean();
        await Frames.Next(ct);
        DestroyNewsTextures();
        Screens.Load(ColoringScreenIndex);
    }

    /// <summary>Leaves for the coloring screen (for the continue panel and the pager).</summary>
    public void PlayGame() => _ = Run(AsyncPlayGame, nameof(AsyncPlayGame));
}
