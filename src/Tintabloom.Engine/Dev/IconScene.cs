using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Dev;

/// <summary>Rows of icons and text at many sizes; <see cref="AddIcons"/> adds icons not drawn before to every row.</summary>
public sealed class IconScene : Screen
{
    /// <summary>Sizes of the rows, in canvas units.</summary>
    public static readonly float[] Sizes = [20, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 96];

    /// <summary>Icons every row starts with.</summary>
    public static readonly string[] FirstIcons = ["close", "home", "star", "check", "lightbulb", "palette", "share", "settings"];

    /// <summary>Icons added by <see cref="AddIcons"/>.</summary>
    public static readonly string[] LaterIcons = ["favorite", "delete", "search", "refresh", "arrow_back", "zoom_in", "wifi_off", "brush"];

    private readonly List<HorizontalLayout> rows = [];

    /// <summary>When false, the canvas keeps one canvas unit per window pixel, so sizes are pixel sizes.</summary>
    public bool Scaled { get; init; } = true;

    /// <summary>How many times <see cref="AddIcons"/> ran.</summary>
    public int Added { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        var column = new VerticalLayout { Anchor = Anchors.TopLeft, Pivot = Vector2.Zero, AnchoredPosition = new Vector2(10, 10), SizeDelta = new Vector2(1500, 1900), Spacing = 4 };
        foreach (var s in Sizes)
        {
            var row = new HorizontalLayout { SizeDelta = new Vector2(1500, s * 1.25f), Spacing = 2, AlignY = VerticalAlign.Middle };
            row.Children.Add(new Text { Value = $"{s} Aa09", FontSize = s, Color = DevLook.Ink, SizeDelta = new Vector2(s * 3.2f, s * 1.25f), Wrap = false });
            foreach (var name in FirstIcons) row.Children.Add(IconOf(name, s));
            rows.Add(row);
            column.Children.Add(row);
        }
        Root.Children.Add(column);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!Scaled)
        {
            Root.Scaler.ReferenceWidth = ScreenInfo.Width;
            Root.Scaler.ReferenceHeight = ScreenInfo.Height;
        }
    }

    /// <summary>Adds the next icon of <see cref="LaterIcons"/> to the end of every row.</summary>
    public void AddIcons()
    {
        var name = LaterIcons[Added % LaterIcons.Length];
        Added++;
        for (int i = 0; i < rows.Count; i++) rows[i].Children.Add(IconOf(name, Sizes[i]));
    }

    private static Icon IconOf(string name, float size) =>
        new() { IconName = name, FontSize = size, Color = DevLook.Ink, SizeDelta = new Vector2(size * 1.1f, size * 1.25f) };
}
