using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.UI;

/// <summary>A node with a tint colour that tweens can animate.</summary>
public interface IColored
{
    /// <summary>The tint colour.</summary>
    Color Color { get; set; }
}
