using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Media;

/// <summary>
/// One song of the music dialog: a radio-style selector, the title and subtitle, an info line, and the play,
/// download and stop buttons, shown by <see cref="SetState"/> and <see cref="SetSelected"/>.
/// </summary>
public sealed class MusicSelectItem : Image
{
    /// <summary>The three looks of the selector: 0 open, 1 chosen, 2 not yet available.</summary>
    public static readonly (string icon, Color color)[] radioSpriteList =
    [
        ("radio_button_unchecked", Theme.TextSecondary),
        ("radio_button_checked", Theme.Accent),
        ("radio_button_unchecked", Theme.SwitchOff),
    ];

    /// <summary>The row's buttons.</summary>
    public readonly Button buttonPlay, buttonDownload, buttonApply, buttonStop;

    /// <summary>The song's title, and its subtitle.</summary>
    public readonly Text lblName, lblSubTitle;

    /// <summary>The info line ("LOADING\n..." while downloading).</summary>
    public readonly Text txtInfo;

    private readonly Icon radioIcon;

    /// <summary>The song's file is there (always true for the built-in track).</summary>
    public bool isDownloaded;

    /// <summary>Position in the music list.</summary>
    public int itemIndex;

    /// <summary>The song's id.</summary>
    public string itemID = "";

    /// <summary>The row is the selection.</summary>
    public bool selected;

    /// <summary>What the row shows.</summary>
    public MusicSelectItemState state = MusicSelectItemState.Default;

    /// <summary>Builds a row in state <see cref="MusicSelectItemState.Normal"/>, unselected.</summary>
    public MusicSelectItem(string title, string? subTitle, bool downloaded)
    {
        isDownloaded = downloaded;
        Name = "music row";
        Theme.StyleCard(this, 32);
        ShadowBlur = 18;
        RaycastTarget = true;
        buttonApply = new Button { Name = "buttonApply", Anchor = Anchors.Left, Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(16, 0), Size = new Vector2(120, 120), Shape = ShapeKind.Circle, Color = Color.clear, PressedTint = Theme.AccentSoft };
        radioIcon = new Icon { IconName = radioSpriteList[2].icon, FontSize = 72, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = radioSpriteList[2].color };
        buttonApply.Children.Add(radioIcon);
        Children.Add(buttonApply);
        lblName = new Text { Name = "lblName", Value = title, Anchor = Anchors.Stretch, SizeDelta = new Vector2(-330, -100), AnchoredPosition = new Vector2(-20, -26), FontSize = Theme.BODY_SIZE, Color = Theme.TextPrimary, Wrap = false };
        lblSubTitle = new Text { Name = "lblSubTitle", Value = subTitle ?? "", Anchor = Anchors.Stretch, SizeDelta = new Vector2(-330, -110), AnchoredPosition = new Vector2(-20, 32), FontSize = 30, Color = Theme.TextSecondary, Wrap = false };
        txtInfo = new Text { Name = "txtInfo", Anchor = Anchors.Right, Pivot = new Vector2(1, 0.5f), AnchoredPosition = new Vector2(-12, 0), Size = new Vector2(160, 100), FontSize = 28, Color = Theme.Accent, Align = HorizontalAlign.Center, Active = false };
        Children.Add(lblName);
        Children.Add(lblSubTitle);
        Children.Add(txtInfo);
        buttonPlay = RoundButton("buttonPlay", "play_arrow");
        buttonDownload = RoundButton("buttonDownload", "file_download");
        buttonStop = RoundButton("buttonStop", "stop");
        SetState(MusicSelectItemState.Normal);
        SetSelected(false);
    }

    private Button RoundButton(string name, string icon)
    {
        var b = new Button
        {
            Name = name,
            Anchor = Anchors.Right,
            Pivot = new Vector2(1, 0.5f),
            AnchoredPosition = new Vector2(-28, 0),
            Size = new Vector2(112, 112),
            Shape = ShapeKind.Circle,
            Color = Theme.AccentSoft,
            Active = false,
        };
        b.Children.Add(new Icon { IconName = icon, FontSize = 64, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Accent });
        Children.Add(b);
        return b;
    }

    /// <summary>Shows a state; nothing changes when it is the current one. <see cref="MusicSelectItemState.Playing"/> needs the song's file.</summary>
    public void SetState(MusicSelectItemState s)
    {
        if (s == state) return;
        switch (s)
        {
            case MusicSelectItemState.Normal:
                buttonPlay.Active = isDownloaded;
                buttonDownload.Active = !isDownloaded;
                buttonStop.Active = false;
                txtInfo.Active = false;
                buttonApply.Interactable = isDownloaded;
                break;
            case MusicSelectItemState.Downloading:
                buttonPlay.Active = buttonDownload.Active = buttonStop.Active = false;
                txtInfo.Value = "LOADING\n...";
                txtInfo.Active = true;
                break;
            case MusicSelectItemState.Playing:
                if (!isDownloaded) return;
                buttonPlay.Active = buttonDownload.Active = false;
                buttonStop.Active = true;
                txtInfo.Active = false;
                break;
            case MusicSelectItemState.Loading:
                buttonPlay.Active = buttonDownload.Active = false;
                buttonStop.Active = true;
                txtInfo.Value = "";
                txtInfo.Active = true;
                break;
        }
        state = s;
    }

    /// <summary>Selects or unselects the row; the selector shows it, and takes presses only for a downloaded song.</summary>
    public void SetSelected(bool value)
    {
        selected = value;
        int look = value ? (isDownloaded ? 1 : 0) : (isDownloaded ? 0 : 2);
        radioIcon.IconName = radioSpriteList[look].icon;
        radioIcon.Color = radioSpriteList[look].color;
        buttonApply.Interactable = isDownloaded;
    }

    /// <summary>The song's file is gone (deleted, or it did not load): the row offers the download again.</summary>
    public void MarkNotDownloaded()
    {
        isDownloaded = false;
        state = MusicSelectItemState.Default;
        SetState(MusicSelectItemState.Normal);
        SetSelected(selected);
    }

    /// <summary>The song's file has arrived.</summary>
    public void MarkDownloaded()
    {
        isDownloaded = true;
        state = MusicSelectItemState.Default;
        SetState(MusicSelectItemState.Normal);
        SetSelected(false);
    }
}
