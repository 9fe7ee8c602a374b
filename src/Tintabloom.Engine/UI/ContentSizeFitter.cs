using System.Numerics;

namespace Tintabloom.Engine.UI;

/// <summary>Sizes its node to the node's preferred size on the chosen axes; can be switched off.</summary>
public sealed class ContentSizeFitter
{
    /// <summary>When false the node keeps whatever size it has.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Fitting of the width.</summary>
    public FitMode Horizontal { get; set; }

    /// <summary>Fitting of the height.</summary>
    public FitMode Vertical { get; set; } = FitMode.PreferredSize;

    internal void Apply(Node node, Vector2 parentSize)
    {
        var pref = node.GetPreferredSize();
        var span = parentSize * (node.AnchorMax - node.AnchorMin);
        var sd = node.SizeDelta;
        if (Horizontal == FitMode.PreferredSize) sd.X = pref.X - span.X;
        if (Vertical == FitMode.PreferredSize) sd.Y = pref.Y - span.Y;
        node.SizeDelta = sd;
    }
}
