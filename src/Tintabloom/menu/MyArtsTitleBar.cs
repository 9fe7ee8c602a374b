using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.Tweening;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>The My Arts title bar: two filter labels on a track, with a marker that slides under the chosen one.</summary>
public sealed class MyArtsTitleBar : Image
{
    /// <summary>Animator flag of the marker: set for the finished filter.</summary>
    public const string IS_FINISHED = "IsFinished";

    /// <summary>Height of the bar.</summary>
    public const float HEIGHT = MainMenuController.TOP_PANEL_MYART_HIDE_HEIGHT;

    /// <summary>Seconds the marker takes to slide.</summary>
    public const float SLIDE_SECONDS = 0.15f;

    private const float TRACK_WIDTH = 760, TRACK_HEIGHT = 92;

    /// <summary>The filter labels.</summary>
    public readonly Text lbMyArtOnProgress, lbMyArtFinished;

    /// <summary>The buttons behind the labels.</summary>
    public readonly Button btnLeft, btnRight;

    /// <summary>The sliding marker.</summary>
    public readonly Image switchIndicator;

    /// <summary>Builds the bar with the in-progress filter chosen.</summary>
    public MyArtsTitleBar()
    {
        Name = "my arts title";
        Anchor = Anchors.TopStretch;
        Pivot = new Vector2(0.5f, 0);
        SizeDelta = new Vector2(0, HEIGHT);
        Color = Theme.Background;
        var track = new Image { Name = "filter track", Anchor = Anchors.Center, SizeDelta = new Vector2(TRACK_WIDTH, TRACK_HEIGHT), Shape = ShapeKind.RoundedRectangle, CornerRadius = TRACK_HEIGHT / 2, Color = Theme.Surface };
        Children.Add(track);
        switchIndicator = new Image
        {
            Name = "switch indicator",
            Anchor = Anchors.Center,
            SizeDelta = new Vector2(TRACK_WIDTH / 2 - 8, TRACK_HEIGHT - 12),
            AnchoredPosition = new Vector2(MarkerX(false), 0),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = (TRACK_HEIGHT - 12) / 2,
            Color = Theme.Accent,
            ShadowColor = Theme.Accent with { a = 0.25f },
            ShadowBlur = 16,
            ShadowOffset = new Vector2(0, 4),
            RaycastTarget = false,
        };
        track.Children.Add(switchIndicator);
        switchIndicator.Animator.OnBool(IS_FINISHED, (n, finished) => n.MoveTo(new Vector2(MarkerX(finished), 0), SLIDE_SECONDS).Ease(Ease.OutQuad));
        (btnLeft, lbMyArtOnProgress) = Half(track, "In progress", -1);
        (btnRight, lbMyArtFinished) = Half(track, "Finished", 1);
    }

    /// <summary>Puts the marker under a filter at once (no slide), for a rebuilt screen.</summary>
    public void PlaceMarker(bool finished)
    {
        switchIndicator.Animator.SetBool(IS_FINISHED, finished);
        switchIndicator.KillTweens();
        switchIndicator.AnchoredPosition = new Vector2(MarkerX(finished), 0);
    }

    /// <summary>The colour the label of the filter not chosen takes.</summary>
    public Color OtherLabelColor => Theme.TextSecondary;

    private static float MarkerX(bool finished) => (finished ? 1 : -1) * (TRACK_WIDTH / 4 - 2);

    private static (Button, Text) Half(Node track, string title, int side)
    {
        var b = new Button
        {
            Name = title,
            Anchor = Anchors.Center,
            SizeDelta = new Vector2(TRACK_WIDTH / 2, TRACK_HEIGHT),
            AnchoredPosition = new Vector2(side * TRACK_WIDTH / 4, 0),
            Color = Color.clear,
            PressedTint = Color.white,
        };
        var label = new Text { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Value = title, FontSize = Theme.BODY_SIZE, Align = HorizontalAlign.Center, Wrap = false, RaycastTarget = false };
        b.Children.Add(label);
        track.Children.Add(b);
        return (b, label);
    }
}
