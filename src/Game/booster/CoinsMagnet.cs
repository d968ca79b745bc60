using System.Collections;
using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Booster;

/// <summary>
/// The coin magnet, above the levels in the scene: once bought it pulls, five times a second, every
/// coin on screen within <see cref="PULL_DISTANCE"/> of the car towards it, for the rest of the level
/// (not while the car is wrecked). It ends with the car it was started for.
/// </summary>
public sealed class CoinsMagnet : Singleton<CoinsMagnet>
{
    /// <summary>Units from the car within which a coin on screen is pulled.</summary>
    public const float PULL_DISTANCE = 30f;

    /// <summary>Seconds between two passes over the coins on screen.</summary>
    public const float PASS_SECONDS = 0.2f;

    private readonly List<Coin> _pass = new();
    private CarController? _car;
    private Routine? _routine;

    /// <summary>The magnet pulls for a car that is still there.</summary>
    public bool Running => _car != null && Alive(_car);

    /// <summary>Starts pulling for the car below the magnet (the car of the level on screen).</summary>
    public void StartMagnetic()
    {
        var car = GetComponentInChildren<CarController>();
        if (car == null)
            return;
        if (_routine != null)
            StopCoroutine(_routine);
        _car = car;
        _routine = StartCoroutine(Pull(car));
    }

    private IEnumerator Pull(CarController car)
    {
        while (Alive(car))
        {
            if (car.MyStatus != CarController.Status.Destroyed)
            {
                // Pulling takes a coin off the list: go through a copy, so each coin of the pass is reached.
                _pass.Clear();
                _pass.AddRange(Coin.VisibleCoins(World));
                var at = car.Transform.Position;
                foreach (var coin in _pass)
                {
                    if (Alive(coin) && Vector3.Distance(coin.Transform.Position, at) < PULL_DISTANCE)
                        coin.StartMagnet(car.Transform);
                }
            }
            yield return new WaitForSeconds(PASS_SECONDS);
        }
        _routine = null;
    }
}
