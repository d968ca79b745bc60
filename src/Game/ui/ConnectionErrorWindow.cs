namespace Lobcar.Game.UI;

/// <summary>Tells the player that no video could be shown because the game is offline or none is ready; its control closes it and nothing else changes.</summary>
public sealed class ConnectionErrorWindow : Window
{
}
