namespace Lobcar.Engine.UI;

/// <summary>The look a control shows: the pointer's relation to it, or that it cannot be used.</summary>
public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
