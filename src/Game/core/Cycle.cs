namespace Lobcar.Game.Core;

/// <summary>Saved indices that run past the end of a list (zones, levels, car bodies, paints) start again from its beginning.</summary>
public static class Cycle
{
    /// <summary><paramref name="value"/> wrapped into 0..count−1, negative values included; 0 for an empty list.</summary>
    public static int Index(int value, int count)
    {
        if (count <= 0)
            return 0;
        int m = value % count;
        return m < 0 ? m + count : m;
    }
}
