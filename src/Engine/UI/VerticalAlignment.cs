namespace Lobcar.Engine.UI;

/// <summary>Where the block of a label's lines sits vertically in its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
