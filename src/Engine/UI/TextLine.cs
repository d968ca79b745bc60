namespace Lobcar.Engine.UI;

/// <summary>One laid-out line of a label: its runs, its width without trailing spaces, and the y of its top (own space, y up).</summary>
public sealed record TextLine(IReadOnlyList<GlyphRun> Runs, float Width, float Top);
