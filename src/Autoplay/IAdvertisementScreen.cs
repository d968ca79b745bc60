using System.Numerics;

namespace Lobcar.Autoplay;

/// <summary>
/// The advertisement on the screen as the bot sees it: it is drawn by the host over the game, not by
/// the game, so the host tells where its close control is.
/// </summary>
public interface IAdvertisementScreen
{
    /// <summary>The centre of the advertisement's close control (screen pixels, origin bottom-left) while it can be closed; null otherwise.</summary>
    Vector2? CloseControl { get; }
}
