/*
 * Builds the node tree of the colouring screen in code and wires its buttons to their handlers.
 * BuildLayout runs once through the tree from back to front: background, picture zone, top bar,
 * palette panel, finish panel and stop button, keeping the nodes in fields that the rest of the
 * controller moves, shows and hides. The fields are null until it has run, so it has to come
 * before loading, zooming or the finish layout. Positions set here are starting values without
 * safe area insets; LayoutBottomPanel adds those to the zone and palette when a picture loads, and
 * ApplyFinishLayout later places the zone and finish nodes again. Offsets count y downwards, so a
 * negative y on a bottom-anchored node lies above the edge.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    /// <summary>Height of the top button bar in layout units.</summary>
    public const float TOP_PANEL_HEIGHT = 150;

    /// <summary>Distance between the centres of neighbouring top bar buttons.</summary>
    public const float TOP_BUTTON_STEP = 125;

    public Node topControlPanel = null!, colorPanel = null!, pnlTouchZone = null!, textLayer = null!;
    public UIZoomImage uiZoomImage = null!;
    public Image mapLayer = null!, fillImage = null!, fillTopImage = null!, hintLayer = null!, paperImage = null!;
    public ListColorController listColorController = null!;
    public Button btnBack = null!, btnZoomIn = null!, buttonHint = null!, buttonMagic = null!, buttonMusic = null!, buttonStop = null!;
    public Text textHintCount = null!, textMagicCount = null!;
    public Node finishControlPanel = null!, anchorObject = null!;
    public FadePanel pnlMessage = null!;
    /// <summary>
    /// buttonInstagram is the replay button: it gets the replay icon and label in BuildFinishPanel.
    /// </summary>
    public FunctionButton buttonInstagram = null!, buttonNext = null!, buttonSave = null!, buttonShare = null!;

    private void BuildLayout()
    {
        Root.Scaler.ReferenceWidth = 1080;
        Root.Scaler.ReferenceHeight = 1920;
        // Between width and height, so that a wide window keeps room for the picture between the bars.
        Root.Scaler.MatchWidthOrHeight = 0.5f;
        CanvasScaleController.Attach(this);
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Surface, RaycastTarget = false });

        // The picture: paper, colours, highlight and line art move together; the labels follow on their own layer.
        var zone = new ZoomTouchZone { Name = "pnlTouchZone", Anchor = Anchors.Stretch, ClipChildren = true };
        pnlTouchZone = zone;
        // The safe area insets are not counted yet; LayoutBottomPanel sets these insets again with
        // them at the start of a load.
        SetVerticalInsets(pnlTouchZone, TOP_PANEL_HEIGHT, BOTTOM_PANEL_HEIGHT_NO_BANNER);
        textLayer = new Node { Name = "textLayer", Anchor = Anchors.Center, SizeDelta = Vector2.Zero };
        // The initializer copies the references to the zone and the label layer, so both must be
        // assigned before this line. The zone's link back can only follow once the zoom image
        // exists.
        uiZoomImage = new UIZoomImage { Name = "uiZoomImage", touchZone = pnlTouchZone, textLayer = textLayer, gameController = this };
        zone.zoomImage = uiZoomImage;
        paperImage = Layer("paper");
        paperImage.Color = Color.white;
        paperImage.ShadowColor = new Color(0, 0, 0, 0.12f);
        paperImage.ShadowBlur = 30;
        fillImage = Layer("fillImage");
        fillTopImage = Layer("fillTopImage");
        hintLayer = Layer("hintLayer");
        mapLayer = Layer("mapLayer");
        // Layers without a texture stay off: an image with no source draws as a plain sheet.
        mapLayer.Color = Color.white;
        // ApplyMap switches it on after giving it the texture and material.
        mapLayer.Active = false;
        hintLayer.Color = Color.white;
        hintLayer.Active = false;
        // Back to front: the line art comes last so that fills and the highlight never cover the
        // lines.
        foreach (var layer in new[] { paperImage, fillImage, fillTopImage, hintLayer, mapLayer }) uiZoomImage.Children.Add(layer);
        pnlTouchZone.Children.Add(uiZoomImage);
        // A sibling of the zoom image, not its child, so the picture's scale does not enlarge the
        // numbers. Label code therefore adds this layer's own position to find where a label falls
        // in the zone.
        pnlTouchZone.Children.Add(textLayer);
        Root.Children.Add(pnlTouchZone);

        BuildTopPanel();
        BuildColorPanel();
        BuildFinishPanel();
    }

    /// <summary>
    /// Each layer stretches over the zoom image with no size of its own, so the layers stay aligned
    /// at any zoom. It starts clear because a plain sheet would hide what lies behind; the fill
    /// image turns white only when play starts.
    /// </summary>
    private static Image Layer(string name) => new()
    {
        Name = name,
        Anchor = Anchors.Stretch,
        SizeDelta = Vector2.Zero,
        Color = Color.clear,
        RaycastTarget = false,
    };

    /// <summary>
    /// Leaves a strip free above and below a node that stretches over its parent. SizeDelta is
    /// added to the parent's size, and the centre moves by half the difference of the strips. With
    /// top 150 and bottom 472 in a parent 1920 high, the height is 1298 and the centre moves up 161
    /// to 799, so the node spans 150 to 1448. Width and x are reset too, which undoes the narrower
    /// zone of LayoutFinishBeside.
    /// </summary>
    private static void SetVerticalInsets(Node node, float top, float bottom)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = new Vector2(0, -(top + bottom));
        node.AnchoredPosition = new Vector2(0, (top - bottom) / 2);
    }

    private void BuildTopPanel()
    {
        topControlPanel = new Node { Name = "topControlPanel", Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, TOP_PANEL_HEIGHT) };
        btnBack = RoundButton("arrow_back", new Vector2(0, 0.5f), new Vector2(90, 0));
        btnBack.Clicked += OnButtonBackClicked;
        // Even steps of TOP_BUTTON_STEP from both edges: back and the zoom-out button (shown while zoomed in) on the
        // left, music, hint and magic on the right, so no button leaves a gap when another comes or goes.
        buttonMusic = RoundButton("music_note", new Vector2(1, 0.5f), new Vector2(-90 - 2 * TOP_BUTTON_STEP, 0));
        buttonMusic.Clicked += OnButtonSelecMusicClicked;
        // Despite its name this button zooms out. It stays hidden until OnZoomChanged sees a scale
        // more than 0.2 above the initial one during play.
        btnZoomIn = RoundButton("zoom_out_map", new Vector2(0, 0.5f), new Vector2(90 + TOP_BUTTON_STEP, 0));
        btnZoomIn.Clicked += OnButtonZoomOutClicked;
        btnZoomIn.Active = false;
        buttonHint = RoundButton("lightbulb", new Vector2(1, 0.5f), new Vector2(-90 - TOP_BUTTON_STEP, 0));
        buttonHint.Clicked += OnButtonShowHintClicked;
        buttonMagic = RoundButton("auto_fix_high", new Vector2(1, 0.5f), new Vector2(-90, 0));
        buttonMagic.Clicked += OnButtonRealMagicClicked;
        // Registers the state that the click handlers play by name.
        AddHintTouchDown(buttonHint);
        AddHintTouchDown(buttonMagic);
        textHintCount = CountLabel(buttonHint);
        textMagicCount = CountLabel(buttonMagic);
        foreach (var b in new[] { btnBack, buttonMusic, btnZoomIn, buttonHint, buttonMagic }) topControlPanel.Children.Add(b);
        // Buttons that appear later draw vector shapes: an icon glyph first drawn after others of the icon font
        // comes out garbled with the window renderer.
        DrawZoomOutSymbol(btnZoomIn);
        BuildUndoButton();
        Root.Children.Add(topControlPanel);
    }

    private static Button RoundButton(string icon, Vector2 anchor, Vector2 position)
    {
        var b = new Button
        {
            Anchor = Anchors.At(anchor.X, anchor.Y),
            AnchoredPosition = position,
            Size = new Vector2(100, 100),
            Shape = ShapeKind.Circle,
            Color = Color.white,
            ShadowColor = new Color(0, 0, 0, 0.14f),
            ShadowBlur = 10,
        };
        // An empty name adds no glyph, which leaves the face free for shapes the caller adds.
        if (icon.Length > 0) b.Children.Add(new Icon { IconName = icon, FontSize = 56, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.TextPrimary });
        return b;
    }

    // A magnifier with a minus: zoom back out to the whole picture.
    private static void DrawZoomOutSymbol(Button button)
    {
        // Removes the glyph that RoundButton added, or both symbols would show.
        button.Children.Clear();
        var ink = Theme.TextPrimary;
        button.Children.Add(new Image { Shape = ShapeKind.Ring, RingThickness = 6, Size = new Vector2(44, 44), AnchoredPosition = new Vector2(-5, -5), Color = ink, RaycastTarget = false });
        button.Children.Add(new Image { Shape = ShapeKind.RoundedRectangle, CornerRadius = 3, Size = new Vector2(22, 7), AnchoredPosition = new Vector2(-5, -5), Color = ink, RaycastTarget = false });
        // The handle's centre lies 24 right of and 24 below the ring's, about 34 along the
        // diagonal. Half its length of 20 puts the near end at about 24, just outside the ring's
        // radius of 22.
        button.Children.Add(new Image { Shape = ShapeKind.RoundedRectangle, CornerRadius = 3, Size = new Vector2(20, 8), AnchoredPosition = new Vector2(19, 19), Rotation = 45, Color = ink, RaycastTarget = false });
    }

    private static Text CountLabel(Node parent)
    {
        var t = new Text { Anchor = Anchors.TopRight, Size = new Vector2(40, 30), FontSize = 22, Align = HorizontalAlign.Center, Color = Theme.Accent };
        parent.Children.Add(t);
        return t;
    }

    private void BuildColorPanel()
    {
        // The pivot sits on the bottom edge, so a larger height grows the panel upwards and
        // LayoutBottomPanel need not move it. The shadow is offset upwards, onto the picture.
        colorPanel = new Image
        {
            Name = "colorPanel",
            Anchor = Anchors.BottomStretch,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, BOTTOM_PANEL_HEIGHT_NO_BANNER),
            Color = Theme.Card,
            ShadowColor = new Color(0, 0, 0, 0.10f),
            ShadowBlur = 24,
            ShadowOffset = new Vector2(0, -4),
        };
        listColorController = new ListColorController { Name = "scrollColorList", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero };
        colorPanel.Children.Add(listColorController);
        Root.Children.Add(colorPanel);
    }

    private void BuildFinishPanel()
    {
        finishControlPanel = new Node { Name = "finishControlPanel", Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Active = false, Group = new CanvasGroup() };
        // A marker without size: LayoutFinishStacked measures the buttons' slide from it. With no
        // bottom inset that is 150 above the edge plus 160 below, 310 in all.
        anchorObject = new Node { Name = "anchorObject", Anchor = Anchors.Bottom, AnchoredPosition = new Vector2(0, -150), Size = Vector2.Zero };
        // As large as its card, so that where it stands nothing else may be.
        pnlMessage = new FadePanel { Name = "pnlMessage", Anchor = Anchors.Bottom, Size = new Vector2(420, 96) };
        pnlMessage.HidePanel();
        var messageCard = Theme.MakeCard(45);
        messageCard.Anchor = Anchors.Stretch;
        messageCard.SizeDelta = Vector2.Zero;
        pnlMessage.Children.Add(messageCard);
        pnlMessage.Children.Add(new Text { Value = "Well done!", FontSize = 60, Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Align = HorizontalAlign.Center, Color = Theme.TextPrimary });
        buttonInstagram = new FunctionButton("replay", "Replay") { Name = "buttonInstagram" };
        buttonShare = new FunctionButton("share", "Share") { Name = "buttonShare" };
        buttonNext = new FunctionButton("arrow_forward", "Next") { Name = "buttonNext" };
        buttonSave = new FunctionButton("save_alt", "Save") { Name = "buttonSave" };
        // The same left to right order as the row in LayoutFinishStacked; keep the two alike.
        var order = new[] { buttonSave, buttonShare, buttonInstagram, buttonNext };
        for (int i = 0; i < order.Length; i++)
        {
            order[i].Anchor = Anchors.Bottom;
            // Centres at -375, -125, 125 and 375, symmetric about the middle, and 160 below the
            // bottom edge, matching FINISH_BUTTON_STEP and FINISH_BUTTON_HIDDEN_Y.
            order[i].AnchoredPosition = new Vector2(-375 + i * 250, 160);
            finishControlPanel.Children.Add(order[i]);
        }
        buttonInstagram.Clicked += OnButtonShareInstagramClicked;
        buttonNext.Clicked += OnButtonNextClicked;
        buttonSave.Clicked += OnButtonSaveClicked;
        buttonShare.Clicked += OnButtonShareClicked;
        finishControlPanel.Children.Add(anchorObject);
        finishControlPanel.Children.Add(pnlMessage);
        Root.Children.Add(finishControlPanel);

        // A child of Root rather than of the finish panel, so it can show while that panel is
        // inactive. Both finish layouts set its position again.
        buttonStop = RoundButton("", new Vector2(0.5f, 1), new Vector2(0, -130));
        buttonStop.Children.Add(new Image { Shape = ShapeKind.RoundedRectangle, CornerRadius = 6, Size = new Vector2(38, 38), Color = Theme.Accent, RaycastTarget = false });
        buttonStop.Clicked += OnButtonStopClicked;
        buttonStop.Active = false;
        Root.Children.Add(buttonStop);
    }

    /// <summary>Load step 1: the touch zone ends above the palette panel, which grows by the bottom inset.</summary>
    private void LayoutBottomPanel()
    {
        SetVerticalInsets(pnlTouchZone, TOP_PANEL_HEIGHT + topPaddingSafeArea, BOTTOM_PANEL_HEIGHT_NO_BANNER + bottomPaddingSafeArea);
        // The same sum as the zone's bottom inset above, so the panel's top edge meets the zone;
        // change both together.
        colorPanel.SizeDelta = new Vector2(0, bottomPaddingSafeArea + BOTTOM_PANEL_HEIGHT_NO_BANNER);
    }
}
