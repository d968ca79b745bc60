/*
 * Picks a control's tint by its state and scales it by the multiplier.
 */
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.UI;

/// <summary>The tints of a control's target graphic in each of its states, times a multiplier.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>
    /// Leaves the multiplier at 1; a zeroed default(ColorBlock) has 0 instead.
    /// </summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectableState state)
    {
        // A state without its own arm gets Normal.
        var c = state switch
        {
            SelectableState.Highlighted => Highlighted,
            SelectableState.Pressed => Pressed,
            SelectableState.Selected => Selected,
            SelectableState.Disabled => Disabled,
            _ => Normal,
        };
        // Alpha is scaled too, with no clamp here: multiplier 2 takes Default's Disabled alpha
        // from 0.5 to 1.
        return new Color(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
    }
}
