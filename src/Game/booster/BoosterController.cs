using System.Numerics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Tweens;
using Lobcar.Game.Core;

namespace Lobcar.Game.Booster;

/// <summary>
/// The booster of the car's throw. The booster taken in the menu waits in a queue until
/// <see cref="StartBoosters"/> makes it the throw's <see cref="CurrentBooster"/> and switches its
/// effect on: the rainbow streak that follows the car, the flame, the popcorn or the caps prepared on
/// the car. None of them changes the flight; a level completed with one pays double. The flame is
/// also lit for free by a long flip combo. The queue and the offer's rotation belong to the game, not
/// to one car: they survive the level reloads (a new car comes with each level).
/// </summary>
public sealed class BoosterController : Behaviour, IRegisteredComponent
{
    /// <summary>The effect object of the first booster, created to follow the car.</summary>
    public const string NYAN_CAT_EFFECT = "Effects/NyanCatBooster";

    /// <summary>Seconds the flame takes to grow in or shrink away.</summary>
    public const float FLAME_TWEEN_SECONDS = 0.5f;

    /// <summary>The offer goes round the first four boosters.</summary>
    public const int ROTATION = 4;

    private static readonly List<BoosterType> _boosters = new();
    private static int _currentBooster;
    private static int _currentLevel = -1;

    private SceneObject? _nyanCatBooster;
    private SceneObject? _rushBooster;
    private PopcornBooster[]? _popcornBooster;
    private CapsBooster[]? _capsBooster;

    static BoosterController()
    {
        EngineStatics.Register(static () =>
        {
            _boosters.Clear();
            _currentBooster = 0;
            _currentLevel = -1;
        });
    }

    /// <summary>The controller of the running world's car.</summary>
    public static BoosterController? Instance => World.Current?.Registry.Find<BoosterController>();

    /// <summary>The booster in effect for this throw; None without one. The level-completed window reads it and sets it back to None.</summary>
    public BoosterType CurrentBooster { get; set; }

    /// <summary>The booster taken for the coming throw, if any.</summary>
    public static IReadOnlyList<BoosterType> Queued => _boosters;

    /// <summary>The booster the menu offers next (1 to 4); 0 before the first car.</summary>
    public static BoosterType NextOffer => (BoosterType)_currentBooster;

    /// <summary>The rainbow streak following the car, while the first booster runs.</summary>
    public SceneObject? NyanCatEffect => SceneObject.Alive(_nyanCatBooster) ? _nyanCatBooster : null;

    /// <summary>The flame lit by the rush booster or a long combo; null until first lit.</summary>
    public SceneObject? Flame => SceneObject.Alive(_rushBooster) ? _rushBooster : null;

    /// <summary>The flame is burning (it may still be growing or shrinking).</summary>
    public bool FlameLit => Flame is { ActiveSelf: true };

    protected override void Awake()
    {
        int level = Storage.Saves.InfinityLocationId;
        if (_currentLevel < 0)
            _currentLevel = level;
        if (_currentBooster <= 0)
        {
            _currentBooster = GameRandom.Shared.Next(1, ROTATION + 1);
        }
        else if (_currentLevel != level)
        {
            // A new level moves the offer on; retrying the same level keeps it.
            _currentLevel = level;
            Advance();
        }
    }

    protected override void Start()
    {
        // A booster taken for a throw that was started over (the restart control) is still the
        // player's: it goes on with the new car instead of being lost without a new offer.
        if (_boosters.Count > 0)
            StartBoosters();
        else
            Boosters.Instance?.Show((BoosterType)_currentBooster);
    }

    protected override void Update()
    {
        if (CurrentBooster == BoosterType.NyanCat && NyanCatEffect is { } effect)
            effect.Transform.Position = Transform.Position;
    }

    protected override void OnDestroy()
    {
        // The streak lives in the world, not on the car: it goes with the car's level.
        if (NyanCatEffect is { } effect)
            World.Destroy(effect);
    }

    /// <summary>Takes <paramref name="value"/> as the booster of the coming throw; popcorn and caps show at once.</summary>
    public void ActivateBooster(BoosterType value)
    {
        _boosters.Clear();
        _boosters.Add(value);
        if (value == BoosterType.Popcorn)
            ShowPopcorn();
        else if (value == BoosterType.Caps)
            ShowCaps();
    }

    /// <summary>Makes the queued booster the throw's current one and switches its effect on.</summary>
    public void StartBoosters()
    {
        if (_boosters.Count > 0)
            CurrentBooster = _boosters[0];
        switch (CurrentBooster)
        {
            case BoosterType.NyanCat:
                StartNyanCat();
                break;
            case BoosterType.Rush:
                ActivateRushBooster(true);
                break;
            case BoosterType.Popcorn:
                ShowPopcorn();
                break;
            case BoosterType.Caps:
                ShowCaps();
                break;
        }
    }

    /// <summary>
    /// Lights the flame: always for the rush booster (<paramref name="full"/>), and for a long combo
    /// (not full) unless the flame already burns.
    /// </summary>
    public void ActivateRushBooster(bool full)
    {
        if (!full && (CurrentBooster == BoosterType.Rush || FlameLit))
            return;
        _rushBooster ??= GetComponentInChildren<FlameBooster>(true)?.SceneObject;
        if (_rushBooster == null)
            return;
        var flame = _rushBooster.Transform;
        World.Tweens.Kill(flame);
        _rushBooster.SetActive(true);
        flame.LocalScale = Vector3.Zero;
        flame.TweenScale(1f, FLAME_TWEEN_SECONDS);
    }

    /// <summary>Puts out a flame a combo lit; the rush booster's flame burns for the whole throw.</summary>
    public void DeactivateRushBooster()
    {
        if (CurrentBooster == BoosterType.Rush || !FlameLit)
            return;
        var flame = _rushBooster!;
        World.Tweens.Kill(flame.Transform);
        flame.Transform.TweenScale(0f, FLAME_TWEEN_SECONDS).OnComplete(() =>
        {
            if (SceneObject.Alive(flame))
                flame.SetActive(false);
        });
    }

    /// <summary>The throw has ended: the queue empties and the offer moves on. The current booster stays for the level-completed window.</summary>
    public void ClearBoosters()
    {
        _boosters.Clear();
        Advance();
    }

    private static void Advance() => _currentBooster = _currentBooster % ROTATION + 1;

    private void StartNyanCat()
    {
        if (NyanCatEffect is { } old)
            World.Destroy(old);
        var template = Resources.Load<ObjectTemplate>(NYAN_CAT_EFFECT);
        if (template == null)
        {
            Log.Error($"The booster effect {NYAN_CAT_EFFECT} is missing; the booster runs without it.");
            return;
        }
        _nyanCatBooster = World.Instantiate(template);
        _nyanCatBooster.Transform.Position = Transform.Position;
    }

    private void ShowPopcorn()
    {
        if (_popcornBooster != null)
            return;
        _popcornBooster = GetComponentsInChildren<PopcornBooster>(true);
        foreach (var popcorn in _popcornBooster)
            popcorn.SceneObject.SetActive(true);
    }

    private void ShowCaps()
    {
        if (_capsBooster != null)
            return;
        _capsBooster = GetComponentsInChildren<CapsBooster>(true);
        foreach (var cap in _capsBooster)
            cap.SceneObject.SetActive(true);
    }
}
