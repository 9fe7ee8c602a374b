/*
 * Turns per-frame key states into an editable string with a simple caret. The owner must call Type
 * every frame, and must clear Focused on other fields, because a click here only sets this field's
 * own focus.
 */
using System.Numerics;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Input;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;
using Tintabloom.Shell;

namespace Tintabloom.Tools;

/// <summary>A one-line text field for the developer screens: click to focus, type paths with the keyboard, Backspace deletes.</summary>
public sealed class DevTextField : Button
{
    private readonly Text label = new() { FontSize = 30, Color = Theme.TextPrimary, Anchor = Anchors.Stretch, SizeDelta = new Vector2(-32, 0), Wrap = false };

    public DevTextField(string value)
    {
        Value = value;
        Shape = ShapeKind.RoundedRectangle;
        CornerRadius = 16;
        Color = Theme.Surface;
        PressedScale = 1f;
        Children.Add(label);
        Clicked += () => Focused = true;
        Refresh();
    }

    /// <summary>The text typed so far.</summary>
    public string Value { get; set; }

    /// <summary>Whether keys go to this field.</summary>
    public bool Focused { get; set; }

    /// <summary>Applies the keys pressed this frame.</summary>
    public void Type(InputState input)
    {
        if (Focused)
        {
            if (input.GetKeyDown(Key.Backspace) && Value.Length > 0) Value = Value[..^1];
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            // Keys pressed in the same frame are appended in enum order, not in the order they
            // were struck. Keys that CharOf maps to null add nothing.
            foreach (var key in Enum.GetValues<Key>())
                if (input.GetKeyDown(key) && CharOf(key, shift) is { } c) Value += c;
        }
        // Runs even without focus, so a Value or Focused set from outside shows at the next call.
        Refresh();
    }

    private void Refresh()
    {
        // The caret exists only in the label and never enters Value.
        label.Value = Focused ? Value + "|" : Value;
        Color = Focused ? Theme.AccentSoft : Theme.Surface;
    }

    /// <summary>
    /// Letters and digits are offsets from the first key of their range, so Key must list them
    /// consecutively: E with shift gives 'A' + 4 = 'E'. Shift does not affect digits.
    /// </summary>
    private static char? CharOf(Key key, bool shift) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (key - Key.A)),
        >= Key.Zero and <= Key.Nine => (char)('0' + (key - Key.Zero)),
        Key.Slash => '/',
        Key.Period => '.',
        Key.Minus => shift ? '_' : '-',
        Key.Space => ' ',
        _ => null,
    };
}
