/*
 * Builds and drives the finish screen's image-or-video choice, together with the button that
 * copies the hashtag. BuildChoicePanel creates all the controls once and leaves the dimming
 * blocker and the card inactive; ShowMoreControl and OnCancelMoreControl then switch those two
 * together, and IsChoiceShown reads the card's state. Which action the choice serves lies in
 * requestSave, which has to be set before ShowMoreControl picks the title. The tiles only raise
 * clicks, handled by OnButtonSaveImageClicked and OnButtonSaveVideoClicked.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Media;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>What the video choice says when no encoder is installed.</summary>
    public const string MESSAGE_VIDEO_NEEDS_FFMPEG = "Video export needs ffmpeg";

    /// <summary>The touch-blocking panel behind the choice panel; a press on it cancels the choice.</summary>
    public Button pnlBlockTouch = null!;

    /// <summary>The image-or-video choice of save and share.</summary>
    public Image pnlMoreControl = null!;

    /// <summary>The choice panel's buttons.</summary>
    public Button buttonSaveImage = null!, buttonSaveVideo = null!, buttonCancelMore = null!;

    /// <summary>The finish panel's hashtag button.</summary>
    public Button buttonCopyHashtag = null!;

    /// <summary>
    /// Kept as fields because ShowMoreControl rewrites both on every showing; the values given at
    /// build time are only placeholders for the title and the video line.
    /// </summary>
    private Text lbChoiceTitle = null!, lbVideoInfo = null!;

    /// <summary>
    /// Needs finishControlPanel to exist already, and must run before the choice is shown or
    /// IsChoiceShown is read, since the controls are null until then. A second call would add a
    /// second set of controls.
    /// </summary>
    private void BuildChoicePanel()
    {
        buttonCopyHashtag = new Button
        {
            Name = "buttonCopyHashtag",
            Anchor = Anchors.Top,
            Pivot = new Vector2(0.5f, 0),
            // In the top bar, whose buttons are hidden by now: clear of the picture at every window shape.
            AnchoredPosition = new Vector2(0, (TOP_PANEL_HEIGHT - 92) / 2),
            Size = new Vector2(380, 92),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 46,
            Color = Color.white,
            ShadowColor = new Color(0, 0, 0, 0.14f),
            ShadowBlur = 12,
        };
        buttonCopyHashtag.Children.Add(new Icon { IconName = "tag", FontSize = 48, Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(30, 0), Size = new Vector2(56, 56), Color = Theme.Accent });
        // Stretched but 110 narrower than the button, so 380 - 110 = 270 units wide, and shifted
        // right by 36 to make room for the tag icon, which ends at 30 + 56 = 86.
        buttonCopyHashtag.Children.Add(new Text { Value = "Tintabloom", FontSize = 38, Anchor = Anchors.Stretch, SizeDelta = new Vector2(-110, 0), AnchoredPosition = new Vector2(36, 0), Color = Theme.TextPrimary, Wrap = false });
        buttonCopyHashtag.Children.Add(new Icon { IconName = "content_copy", FontSize = 36, Anchor = Anchors.Right, Pivot = new Vector2(1, 0.5f), AnchoredPosition = new Vector2(-30, 0), Size = new Vector2(44, 44), Color = Theme.TextSecondary });
        buttonCopyHashtag.Clicked += OnButtonCopyHashtagClicked;
        finishControlPanel.Children.Add(buttonCopyHashtag);

        pnlBlockTouch = new Button { Name = "pnlBlockTouch", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Dim with { a = 0.45f }, PressedScale = 1f, Active = false };
        // Copies the dim colour, so it has to follow the initializer that sets it.
        pnlBlockTouch.PressedTint = pnlBlockTouch.Color;
        pnlBlockTouch.Clicked += OnCancelMoreControl;

        pnlMoreControl = Theme.MakeCard(Theme.DIALOG_RADIUS);
        pnlMoreControl.Name = "pnlMoreControl";
        pnlMoreControl.Anchor = Anchors.Bottom;
        pnlMoreControl.Pivot = new Vector2(0.5f, 1);
        pnlMoreControl.AnchoredPosition = new Vector2(0, -40);
        pnlMoreControl.Size = new Vector2(900, 640);
        // The card takes touches itself, so a tap between its buttons does not fall through to the
        // blocker and cancel the choice.
        pnlMoreControl.RaycastTarget = true;
        pnlMoreControl.Active = false;
        lbChoiceTitle = new Text { Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 44), SizeDelta = new Vector2(-2 * Theme.PADDING, 80), FontSize = Theme.TITLE_SIZE - 6, Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false };
        pnlMoreControl.Children.Add(lbChoiceTitle);
        buttonSaveImage = ChoiceTile("image", "Image", "The finished picture", -200);
        buttonSaveImage.Clicked += OnButtonSaveImageClicked;
        buttonSaveVideo = ChoiceTile("movie", "Video", "A time-lapse of your coloring", 200);
        buttonSaveVideo.Clicked += OnButtonSaveVideoClicked;
        // Relies on the name "info" given in ChoiceTile. If the two names drift apart the cast
        // still passes a null, and the failure only shows later, in ShowMoreControl.
        lbVideoInfo = (Text)buttonSaveVideo.Find("info")!;
        buttonCancelMore = Theme.MakeButton("Cancel", primary: false, width: 560);
        buttonCancelMore.Color = Theme.Card;
        ((Text)buttonCancelMore.Find("label")!).Color = Theme.TextSecondary;
        buttonCancelMore.Anchor = Anchors.Bottom;
        buttonCancelMore.Pivot = new Vector2(0.5f, 1);
        buttonCancelMore.AnchoredPosition = new Vector2(0, -28);
        buttonCancelMore.Clicked += OnCancelMoreControl;
        pnlMoreControl.Children.Add(buttonCancelMore);
        // Beneath the dialog overlay, so the progress dialog the choice opens shows above it.
        int at = Root.Children.IndexOf(dialogs);
        // Both inserts keep the order blocker, card, dialogs. With dialogs at 5, the blocker takes
        // 5 and pushes it to 6, then the card takes 6 and pushes it to 7. With no dialogs among
        // the children (-1), both go to the end, the count being read anew for the second.
        Root.Children.Insert(at < 0 ? Root.Children.Count : at, pnlBlockTouch);
        Root.Children.Insert(at < 0 ? Root.Children.Count : at + 1, pnlMoreControl);
    }

    /// <summary>
    /// Adds the tile to pnlMoreControl itself, so the card must exist first. x is the offset of the
    /// tile's centre from the card's: at -200 and 200, tiles 370 wide cover -385 to -15 and 15 to
    /// 385, leaving a gap of 30.
    /// </summary>
    private Button ChoiceTile(string icon, string title, string info, float x)
    {
        var tile = new Button
        {
            Name = title,
            Anchor = Anchors.Top,
            Pivot = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(x, 160),
            Size = new Vector2(370, 300),
            Shape = ShapeKind.RoundedRectangle,
            CornerRadius = 32,
            Color = Theme.AccentSoft,
            PressedTint = new Color(0.96f, 0.9f, 0.93f, 1),
        };
        tile.Children.Add(new Icon { IconName = icon, FontSize = 96, Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 34), Size = new Vector2(110, 110), Color = Theme.Accent });
        tile.Children.Add(new Text { Value = title, FontSize = Theme.BODY_SIZE, Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 154), Size = new Vector2(340, 56), Align = HorizontalAlign.Center, Wrap = false, Color = Theme.TextPrimary });
        tile.Children.Add(new Text { Name = "info", Value = info, FontSize = 26, Anchor = Anchors.Top, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 214), Size = new Vector2(330, 70), Align = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Top, Color = Theme.TextSecondary });
        pnlMoreControl.Children.Add(tile);
        return tile;
    }

    /// <summary>True while the choice panel is shown.</summary>
    public bool IsChoiceShown => pnlMoreControl.Active;

    /// <summary>Shows the choice panel for save (<see cref="requestSave"/>) or share; the video choice says when it cannot work.</summary>
    private void ShowMoreControl()
    {
        lbChoiceTitle.Value = requestSave ? "Save your picture" : "Share your picture";
        // Asked anew on each showing, and both text and colour are set in either case, so an
        // earlier warning does not linger. The tile stays clickable without an encoder.
        bool canEncode = Mp4Encoder.IsAvailable;
        lbVideoInfo.Value = canEncode ? "A time-lapse of your coloring" : MESSAGE_VIDEO_NEEDS_FFMPEG;
        lbVideoInfo.Color = canEncode ? Theme.TextSecondary : Theme.AccentDark;
        pnlBlockTouch.Active = true;
        pnlMoreControl.Active = true;
    }

    /// <summary>Hides the touch-blocking panel and the choice panel.</summary>
    public void OnCancelMoreControl()
    {
        pnlBlockTouch.Active = false;
        pnlMoreControl.Active = false;
    }

    /// <summary>Puts the hashtag on the clipboard.</summary>
    public void OnButtonCopyHashtagClicked()
    {
        SoundManager.PlayButtonClicked();
        // The copied text carries the # that the button's caption lacks; the toast repeats it as a
        // separate literal, so a new hashtag means changing all three.
        Clipboard.SetText("#Tintabloom");
        Toast("#Tintabloom has copied into your clipboard!", 1.5f);
    }
}
