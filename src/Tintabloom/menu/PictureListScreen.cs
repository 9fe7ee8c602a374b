/*
 * Lays out the catalogue's records as a scrolling three-column grid, once, when the screen starts,
 * and then loads the thumbnails one after another while the grid can already be used. Each button
 * carries its record in Tag, which is how the loader knows what picture to fetch for it. A click
 * stores the record in GlobalGameState and switches to screen 1. The decoded textures belong to
 * this screen and are destroyed when it is cleaned up.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Net;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>Screen 0 for now: the catalogue's pictures as a scrolling grid of thumbnails; a click opens one.</summary>
public sealed class PictureListScreen : Screen
{
    /// <summary>Cells per row.</summary>
    public const int COLUMNS = 3;

    /// <summary>Side of a cell and the gap between cells, in layout units.</summary>
    public const float CELL = 320, GAP = 24;

    /// <summary>
    /// Holds each decoded thumbnail for Cleanup to destroy; the cells' images only refer to them.
    /// </summary>
    private readonly List<Texture2D> thumbs = new();

    /// <summary>The scrolling grid.</summary>
    public ScrollRect list = null!;

    /// <summary>The cells, in catalogue order.</summary>
    public readonly List<Button> cells = new();

    /// <inheritdoc/>
    protected override void Start()
    {
        Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = Theme.Surface });
        Root.Children.Add(new Text { Value = "Pictures", FontSize = Theme.TITLE_SIZE, Anchor = Anchors.TopStretch, Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(-96, 150), Align = HorizontalAlign.Left, AnchoredPosition = new Vector2(0, 20), Color = Theme.TextPrimary });
        // The 170 units are the title's 20 offset plus its 150 height; shifting by half of that
        // keeps the bottom edge in place.
        list = new ScrollRect { Anchor = Anchors.Stretch, SizeDelta = new Vector2(0, -170), AnchoredPosition = new Vector2(0, 85) };
        Root.Children.Add(list);
        var pictures = PictureCatalogue.pictures;
        // Rounds up so that a partly filled last row counts: 7 pictures give (7 + 2) / 3 = 3 rows,
        // none give 0.
        int rows = (pictures.Count + COLUMNS - 1) / COLUMNS;
        list.Content.SizeDelta = new Vector2(0, rows * (CELL + GAP) + GAP);
        // Centre of the first column, measured from the middle: -(960 + 48) / 2 + 160 = -344, so
        // the columns stand at -344, 0 and 344.
        float left = -(COLUMNS * CELL + (COLUMNS - 1) * GAP) / 2 + CELL / 2;
        for (int i = 0; i < pictures.Count; i++)
        {
            var record = pictures[i];
            var button = new Button
            {
                Anchor = Anchors.Top,
                Size = new Vector2(CELL, CELL),
                AnchoredPosition = new Vector2(left + i % COLUMNS * (CELL + GAP), GAP + CELL / 2 + i / COLUMNS * (CELL + GAP)),
                Shape = ShapeKind.RoundedRectangle,
                CornerRadius = 28,
                Color = Color.white,
                ShadowColor = Theme.Shadow,
                ShadowBlur = 20,
                Tag = record,
            };
            // Transparent until its texture arrives; the loader finds it by the name "thumb", so
            // the two must match.
            button.Children.Add(new Image { Name = "thumb", Anchor = Anchors.Stretch, SizeDelta = new Vector2(-24, -24), Color = Color.clear, PreserveAspect = true, RaycastTarget = false });
            if (GlobalData.IsGameFinished(record.itemID))
                button.Children.Add(new Icon { IconName = "check_circle", FontSize = 48, Anchor = Anchors.TopRight, Size = new Vector2(56, 56), AnchoredPosition = new Vector2(-36, 36), Color = Theme.Accent });
            button.Clicked += () => Open(record);
            list.Content.Children.Add(button);
            cells.Add(button);
        }
        // Started only after the loop, because the loader enumerates cells across awaits and
        // adding to the list meanwhile would make it throw.
        _ = Run(AsyncLoadThumbnails, nameof(AsyncLoadThumbnails));
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Host.Quit();
    }

    /// <summary>Opens a picture on the coloring screen.</summary>
    public void Open(GameData record)
    {
        GlobalGameState.pickedItem = record;
        // Clears a replay request that the continue panel may have set earlier.
        GlobalGameState.requestReplay = false;
        Screens.Load(1);
    }

    private async Task AsyncLoadThumbnails(CancellationToken ct)
    {
        foreach (var cell in cells)
        {
            if (cell.Tag is not GameData record) continue;
            var url = ContentConfig.Resolve(record.thumbUrl);
            if (url == null) continue;
            var r = await WebRequest.GetBytes(url, ct);
            if (!r.isSuccess) continue;
            try
            {
                var t = Texture2D.Decode(r.data, FilterMode.Bilinear);
                // Recorded before it is shown, so Cleanup reaches it even if the cell has no
                // "thumb" image.
                thumbs.Add(t);
                if (cell.Find("thumb") is Image image)
                {
                    image.Texture = t;
                    image.Color = Color.white;
                }
            }
            catch (InvalidDataException)
            {
                Log.Warn($"thumbnail of picture {record.itemID} is not an image");
            }
        }
    }

    /// <inheritdoc/>
    protected override void Cleanup()
    {
        foreach (var t in thumbs) t.Destroy();
        thumbs.Clear();
    }
}
