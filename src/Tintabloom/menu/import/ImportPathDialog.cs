using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu.Import;

/// <summary>
/// Asks for a picture's path where the desktop has no file dialog: a card with a one-line field (type, paste
/// with Ctrl+V, Backspace, Enter to import, Esc to close) over a blocker that takes every press.
/// </summary>
public sealed class ImportPathDialog : Node
{
    public const string TITLE = "Import a picture";
    public const string HINT = "Type or paste the path of a PNG, JPEG or SVG file,\nor drop the file onto this window.";

    /// <summary>Longest path the field takes.</summary>
    public const int MAX_LENGTH = 4096;

    /// <summary>Full-screen blocker behind the card.</summary>
    public readonly Image blocker;

    /// <summary>The card.</summary>
    public readonly Image card;

    /// <summary>The field's text.</summary>
    public readonly Text lbPath;

    /// <summary>The buttons.</summary>
    public readonly Button btnImport, btnCancel;

    /// <summary>Import was chosen with this path (already trimmed, "~" expanded).</summary>
    public event Action<string>? ImportRequested;

    private float caretClock;

    /// <summary>The text typed so far.</summary>
    public string Value { get; private set; } = "";

    /// <summary>Builds the hidden dialog.</summary>
    public ImportPathDialog()
    {
        Name = "import path dialog";
        Anchor = Anchors.Stretch;
        SizeDelta = Vector2.Zero;
        RaycastTarget = false;
        blocker = new Image { Name = "import blocker", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Dim with { a = 0.35f }, Active = false };
        Children.Add(blocker);
        card = Theme.StyleCard(new Image(), Theme.DIALOG_RADIUS);
        card.Name = "import card";
        card.SizeDelta = new Vector2(900, 620);
        card.Active = false;
        Children.Add(card);
        card.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, Theme.PADDING),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 80), Value = TITLE, FontSize = Theme.TITLE_SIZE - 8,
            Color = Theme.TextPrimary, Align = HorizontalAlign.Center, Wrap = false,
        });
        card.Children.Add(new Text
        {
            Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, Theme.PADDING + 96),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 110), Value = HINT, FontSize = Theme.SMALL_SIZE,
            Color = Theme.TextSecondary, Align = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Top, LineSpacing = 1.1f,
        });
        var field = new Image
        {
            Name = "path field", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, Theme.PADDING + 230),
            SizeDelta = new Vector2(-2 * Theme.PADDING, 110), Shape = ShapeKind.RoundedRectangle, CornerRadius = 24, Color = Theme.Surface,
        };
        card.Children.Add(field);
        lbPath = new Text
        {
            Name = "path", Anchor = Anchors.Stretch, SizeDelta = new Vector2(-56, 0), FontSize = Theme.BODY_SIZE - 4,
            Color = Theme.TextPrimary, Wrap = false, Ellipsis = false, RaycastTarget = false,
        };
        field.Children.Add(lbPath);
        btnCancel = Theme.MakeButton("Cancel", false, 340);
        btnCancel.Name = "cancel";
        btnCancel.Anchor = Anchors.Bottom;
        btnCancel.Pivot = new Vector2(0.5f, 1);
        btnCancel.AnchoredPosition = new Vector2(-190, -Theme.PADDING);
        btnCancel.Clicked += Hide;
        btnImport = Theme.MakeButton("Import", true, 340);
        btnImport.Name = "import";
        btnImport.Anchor = Anchors.Bottom;
        btnImport.Pivot = new Vector2(0.5f, 1);
        btnImport.AnchoredPosition = new Vector2(190, -Theme.PADDING);
        btnImport.Clicked += Submit;
        card.Children.Add(btnCancel);
        card.Children.Add(btnImport);
    }

    /// <summary>True while the dialog is up.</summary>
    public bool IsShown => blocker.Active;

    /// <summary>Shows the dialog with an empty field.</summary>
    public void Show()
    {
        Value = "";
        Refresh();
        blocker.Active = true;
        DialogTweens.Show(card);
    }

    /// <summary>Hides the dialog.</summary>
    public void Hide()
    {
        if (!IsShown) return;
        blocker.Active = false;
        DialogTweens.Hide(card);
    }

    /// <summary>Esc: closes the dialog when it is up; true when it did.</summary>
    public bool OnEscape()
    {
        if (!IsShown) return false;
        Hide();
        return true;
    }

    /// <summary>Import with what the field holds; an empty field does nothing.</summary>
    public void Submit()
    {
        var path = ExpandPath(Value);
        if (path.Length == 0) return;
        Hide();
        ImportRequested?.Invoke(path);
    }

    /// <summary>Applies one frame's typing to the field.</summary>
    public void Type(InputState input)
    {
        if (input.Control && input.GetKeyDown(Key.V)) Append(Clipboard.GetText());
        else if (input.TypedText.Length > 0) Append(input.TypedText);
        if (input.GetKeyDown(Key.Backspace) && Value.Length > 0)
            Value = input.Control ? "" : Value[..^(char.IsLowSurrogate(Value[^1]) && Value.Length > 1 ? 2 : 1)];
        if (input.GetKeyDown(Key.Enter)) Submit();
        Refresh();
    }

    private void Append(string text)
    {
        foreach (var ch in text)
            if (!char.IsControl(ch) && Value.Length < MAX_LENGTH) Value += ch;
    }

    /// <summary>The typed path tidied: blanks and quotes around it gone, a "file://" address and a leading "~" resolved.</summary>
    public static string ExpandPath(string typed)
    {
        var p = typed.Trim().Trim('"', '\'').Trim();
        if (p.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(p, UriKind.Absolute, out var uri) && uri.IsFile) p = uri.LocalPath;
        if (p == "~" || p.StartsWith("~/", StringComparison.Ordinal))
            p = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), p.Length > 2 ? p[2..] : "");
        return p;
    }

    /// <inheritdoc/>
    protected override void OnUpdate(FrameTime time)
    {
        if (!IsShown) return;
        caretClock += time.UnscaledDeltaTime;
        if (GameHost.CurrentOrNull is { } host) Type(host.Input);
    }

    private void Refresh()
    {
        bool caret = caretClock % 1f < 0.6f;
        // The end of a long path matters most: the field shows its tail.
        string shown = Value.Length > 46 ? "…" + Value[^45..] : Value;
        lbPath.Value = shown + (caret ? "|" : " ");
        lbPath.Color = Theme.TextPrimary;
    }
}
