using Lobcar.Engine.Rendering;

namespace Lobcar.Game.UI;

/// <summary>
/// One row of the level-completed window's excellence title: the phrase, its size and colours, and
/// from how many flips past the gold goal it applies.
/// </summary>
public sealed class ExcellentPreset
{
    /// <summary>Translation key of the title's first line.</summary>
    public string Message = "";

    /// <summary>Font size of the title, canvas units.</summary>
    public float Size = 90f;

    public ColorGradientPreset Colors = new();

    /// <summary>The row applies from gold flips + FromFlip − 1 flips on (1: from the gold goal itself).</summary>
    public int FromFlip = 1;

    /// <summary>
    /// The row for a throw of <paramref name="flips"/> whole flips on a level whose gold goal is
    /// <paramref name="goldFlips"/>: the last row with gold + FromFlip ≤ flips + 1, or −1 when none applies.
    /// </summary>
    public static int Find(IReadOnlyList<ExcellentPreset?> rows, int goldFlips, int flips)
    {
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (rows[i] is { } row && (long)goldFlips + row.FromFlip <= (long)flips + 1)
                return i;
        }
        return -1;
    }
}

/// <summary>The two colours of a label's vertical gradient.</summary>
public sealed class ColorGradientPreset
{
    public Color Top = Color.White;
    public Color Bottom = Color.White;
}
