namespace Lobcar.Game.UI;

/// <summary>The overlay before the throw: level, zone progress and the aiming hint. The first touch of an aim hides it.</summary>
public sealed class MenuWindow : Window
{
}
