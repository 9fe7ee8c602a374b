using Tintabloom.Data;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Coloring;
using Tintabloom.Media;

namespace Tintabloom.Menu;

public sealed partial class SnapPagerController
{
    /// <summary>
    /// Starts a snap to a neighbour: a negative distance goes to the next card, any other to the previous one.
    /// The ring is closed first, so that a card stands on each side of the new centre. Ignored while a snap
    /// runs; one card only recentres.
    /// </summary>
    public void AsyncCenterPage(float distance)
    {
        if (pageItems.Count == 0 || (m_CenterProgress && snapStepsLeft > 0)) return;
        if (pageItems.Count == 1)
        {
            AsyncRecenterPage();
            return;
        }
        int c = centerIndex;
        bool next = distance < 0;
        int newIndex = Wrap(next ? c + 1 : c - 1);
        float newX = centerX + (next ? CARD_STEP : -CARD_STEP);
        if (pageItems.Count == 2) PlaceCard(newIndex, newX);
        // The far card of the side being left goes round to the far end of the other side.
        else if (next) PlaceCard(c - LeftCount, CardX(c + RightCount) + CARD_STEP);
        else PlaceCard(c + RightCount, CardX(c - LeftCount) - CARD_STEP);
        pageIndicators[Wrap(c)].Color = inActiveColor;
        pageIndicators[newIndex].Color = activeColor;
        BeginMove(-newX, newIndex, newX);
    }

    /// <summary>Moves the strip back to the centred card.</summary>
    public void AsyncRecenterPage()
    {
        if (pageItems.Count == 0) return;
        BeginMove(-centerX, Wrap(centerIndex), centerX);
    }

    private void BeginMove(float target, int newIndex, float newX)
    {
        m_CenterProgress = true;
        progressUpdate = 0;
        snapTarget = target;
        snapNewIndex = newIndex;
        snapNewX = newX;
        snapStepsLeft = Math.Max(1, frameCount);
        snapStep = (target - StripX) / snapStepsLeft;
    }

    /// <summary>Frames a snap takes for a frame time: the nearest whole number (halves to even), at least 1, at most <see cref="MAX_SNAP_FRAMES"/>.</summary>
    public static int SnapFrames(float duration, float frameSeconds)
    {
        if (!(frameSeconds > 0) || float.IsInfinity(frameSeconds)) frameSeconds = Shell.FrameSteps.FALLBACK_FRAME_SECONDS;
        if (!(duration > 0)) return 1;
        return (int)Math.Clamp(Math.Round(duration / (double)frameSeconds, MidpointRounding.ToEven), 1, MAX_SNAP_FRAMES);
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        if (frameCount == 0) frameCount = SnapFrames(centerDuration, time.UnscaledDeltaTime);
        if (m_CenterProgress)
        {
            StepMove();
            progressUpdate = 0;
        }
        else if (m_Dragging || holdWhile?.Invoke() == true) progressUpdate = 0;
        else if (!suspendLayout && pageItems.Count > 1)
        {
            progressUpdate += time.UnscaledDeltaTime;
            if (progressUpdate > timeDelayAfterCenter)
            {
                progressUpdate = 0;
                AsyncCenterPage(-1);
            }
        }
        HandleKeys();
    }

    private void StepMove()
    {
        float x = StripX + snapStep;
        snapStepsLeft--;
        bool passed = snapStep >= 0 ? x >= snapTarget : x <= snapTarget;
        if (passed || snapStepsLeft <= 0)
        {
            SetStrip(snapTarget);
            centerX = snapNewX;
            centerIndex = snapNewIndex;
            snapStepsLeft = 0;
            m_CenterProgress = false;
            return;
        }
        SetStrip(x);
    }

    // Left and right arrows page while the pointer is over the pager.
    private void HandleKeys()
    {
        if (GameHost.Current is not { } host || m_Dragging || m_CenterProgress || pageItems.Count < 2) return;
        var input = host.Input;
        bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right);
        if (!left && !right) return;
        if (!ContainsScreenPoint(input.PointerPosition)) return;
        AsyncCenterPage(right ? -1 : 1);
    }

    private void OnCardClicked(UIPageItem card)
    {
        var page = card.pageItem;
        if (page == null) return;
        if (page.ItemKind == PageItem.PAGE_ITEM_KIND_OPEN_URL)
        {
            SoundManager.PlayButtonClicked();
            var url = ContentConfig.Resolve(page.RequestUrl);
            if (url != null) UrlOpener.Open(url);
            LinkOpened?.Invoke(page);
            return;
        }
        if (page.ItemKind != PageItem.PAGE_ITEM_KIND_GAME_DATA) return;
        var record = TopPages.RecordFor(page);
        GlobalGameState.pickedItem = record;
        GlobalGameState.selectedGameItemIndex = 0;
        bool hasWork = File.Exists(PersistentData.PathOf(record.GetFinishedPieceUrl()));
        SoundManager.PlayMusicOpenImage();
        PictureOpened?.Invoke(record, hasWork);
    }
}
