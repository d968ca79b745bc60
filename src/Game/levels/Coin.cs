using Lobcar.Engine.Maths;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.Levels;

/// <summary>
/// A coin to collect: the car or a passenger touching it takes it once, counts it in the throw
/// statistics, pays one coin and sends it flying up to the coin counter. A coin magnet can pull it
/// towards the car (<see cref="StartMagnet"/>) and keeps a list of the coins on screen
/// (<see cref="isVisible"/>, <see cref="VisibleCoins"/>).
/// </summary>
public sealed class Coin : Behaviour
{
    public const string EFFECT = "Effects/CoinEffect";
    public const float EFFECT_LIFETIME = 1f;

    /// <summary>Seconds from the pick-up to the coin's removal (it flies towards the counter meanwhile).</summary>
    public const float REMOVE_DELAY = 0.1f;

    /// <summary>Magnet speeds, units per second, whole numbers from the first up to the last but one.</summary>
    public const int MAGNET_SPEED_MIN = 30;
    public const int MAGNET_SPEED_MAX = 50;

    /// <summary>Turning speed of the coin on its spot, degrees per second (decoration).</summary>
    [SerializeField] private float _spinSpeed = 180f;

    private float _random;
    private Transform? _target;
    private bool _collected;
    private bool _isVisible;

    public bool Collected => _collected;

    /// <summary>Magnet speed drawn by <see cref="StartMagnet"/>, units/s (0 before).</summary>
    public float MagnetSpeed => _random;

    /// <summary>Whether the coin is on screen; kept in the world's list of visible coins for the magnet.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The coin magnet knows the flag by this name.")]
    public bool isVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            var list = VisibleList(World);
            if (value && !list.Contains(this))
                list.Add(this);
            else if (!value)
                list.Remove(this);
        }
    }

    /// <summary>The coins of <paramref name="world"/> marked visible, in the order they were marked.</summary>
    public static IReadOnlyList<Coin> VisibleCoins(World world) => VisibleList(world);

    private static List<Coin> VisibleList(World world) => world.GetOrAddSystem(() => new VisibleCoinList()).Coins;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected)
            return;
        bool passenger = PassengerContact.Touched(other);
        if (other.Tag != "Car" && !passenger)
            return;
        _collected = true;
        if (StatisticsCounting.Instance is { } statistics)
        {
            if (passenger)
                statistics.coinByHuman++;
            else
                statistics.coins++;
        }
        Collect();
    }

    /// <summary>Takes the coin: the effect, the sound, the flight to the counter and one coin paid.</summary>
    public void Collect()
    {
        _collected = true;
        RemoveFromVisible();
        _target = null;
        if (Resources.Load<ObjectTemplate>(EFFECT) is { } effect)
            World.Destroy(World.Instantiate(effect, Transform.Position, Quaternion.Identity), EFFECT_LIFETIME);
        Sounds.Instance?.PlaySound(Sounds.SoundType.PickUpCoin, 0.7f);
        Services.Haptics.Pulse(HapticPulse.Light);
        CameraController.Instance?.PullCoin(this);
        Economy.AddMoney(1);
        World.Destroy(SceneObject, REMOVE_DELAY);
    }

    /// <summary>Starts pulling the coin towards <paramref name="target"/> at a speed drawn for this coin.</summary>
    public void StartMagnet(Transform target)
    {
        RemoveFromVisible();
        _random = GameRandom.Shared.Next(MAGNET_SPEED_MIN, MAGNET_SPEED_MAX);
        _target = target;
    }

    protected override void Update()
    {
        if (_collected)
            return;
        if (_target != null && SceneObject.Alive(_target.SceneObject))
        {
            Transform.Position = MoveTowards(Transform.Position, _target.Position, _random * Time.DeltaTime);
            return;
        }
        Transform.Rotate(new Vector3(0f, _spinSpeed * Time.DeltaTime, 0f));
    }

    protected override void OnDestroy() => RemoveFromVisible();

    private void RemoveFromVisible()
    {
        if (!_isVisible)
            return;
        _isVisible = false;
        VisibleList(World).Remove(this);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d / length * maxStep;
    }

    /// <summary>The world's coins on screen, for the magnet; it lives and dies with the world.</summary>
    private sealed class VisibleCoinList : IWorldSystem
    {
        public readonly List<Coin> Coins = new();
    }
}
