namespace Lobcar.Engine.UI;

/// <summary>Where the lines of a label sit sideways in its rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
