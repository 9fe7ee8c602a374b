using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Menu;

/// <summary>The bottom bar: one button per tab, evenly spread, on white with a soft shadow above.</summary>
public sealed class BottomBar : Image
{
    /// <summary>Height of the bar.</summary>
    public const float HEIGHT = 170;

    /// <summary>The tab buttons in tab order.</summary>
    public readonly List<TabButton> buttons = new();

    /// <summary>Makes the bar.</summary>
    public BottomBar()
    {
        Name = "bottom bar";
        Anchor = Anchors.BottomStretch;
        Pivot = new Vector2(0.5f, 1);
        SizeDelta = new Vector2(0, HEIGHT);
        Color = Theme.Background;
        ShadowColor = Theme.Shadow with { a = 0.12f };
        ShadowBlur = 36;
        ShadowOffset = new Vector2(0, -6);
    }

    /// <summary>Adds a tab's button; <paramref name="clicked"/> runs with the button.</summary>
    public TabButton Add(MenuTab tab, Action<TabButton> clicked)
    {
        var b = new TabButton(tab.tabIndex, tab.title, tab.icon);
        b.Clicked += () => clicked(b);
        buttons.Add(b);
        Children.Add(b);
        return b;
    }

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        // Buttons share the width, at most 300 each, centred in a wide window.
        int n = buttons.Count;
        if (n == 0) return;
        float w = Rect.Width;
        float each = Math.Min(300, w / n);
        float left = (w - each * n) / 2;
        for (int i = 0; i < n; i++)
        {
            var b = buttons[i];
            b.Anchor = Anchors.At(0, 0);
            b.Pivot = Vector2.Zero;
            b.AnchoredPosition = new Vector2(left + i * each, 0);
            b.SizeDelta = new Vector2(each, HEIGHT);
        }
    }
}
