namespace Tintabloom.Engine.UI;

/// <summary>Settings for a node and its children: opacity, whether they react to input and whether they catch it.</summary>
public sealed class CanvasGroup
{
    /// <summary>Opacity multiplied into the subtree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, controls in the subtree ignore clicks (but still catch the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not affect <see cref="Interactable"/>.</summary>
    public bool IgnoreParentGroups { get; set; }
}
