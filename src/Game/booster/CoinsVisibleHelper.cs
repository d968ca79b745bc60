using Lobcar.Engine.Scene;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Booster;

/// <summary>On a rendered part of a coin: tells the coin when it comes on screen and when it leaves it, so the magnet sees only coins the player sees.</summary>
public sealed class CoinsVisibleHelper : Behaviour
{
    [SerializeField] private Coin? _coin;

    protected override void Awake() => _coin ??= GetComponentInParent<Coin>();

    protected override void OnBecameVisible()
    {
        // A coin taken or already on its way to the car is no longer the magnet's to pull.
        if (_coin != null && Alive(_coin) && !_coin.Collected && _coin.MagnetSpeed == 0f)
            _coin.isVisible = true;
    }

    protected override void OnBecameInvisible()
    {
        if (_coin != null && Alive(_coin))
            _coin.isVisible = false;
    }
}
