using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Platform;

namespace Lobcar.Desktop.Platform;

/// <summary>
/// The desktop's advertisement network, simulated on the machine: a load answers after
/// <see cref="AdNetworkSettings.LoadSeconds"/> and fills with <see cref="AdNetworkSettings.FillRate"/>;
/// a rewarded show puts one of the game's own feature cards on screen (the host draws it, see
/// <see cref="Showing"/>), earns its reward after <see cref="AdNetworkSettings.WatchSeconds"/> of
/// real time and stays until the player closes it. Interstitials load but are never shown (the game
/// never asks). Every event is raised on the main thread, from the world's queue; nothing leaves the
/// machine.
/// </summary>
public sealed class SimulatedAdvertisements : IAdvertisementSdk
{
    /// <summary>Error code of a load that found no advertisement.</summary>
    public const int NO_FILL = 204;

    /// <summary>Error code of a show with nothing loaded.</summary>
    public const int NOT_READY = -24;

    /// <summary>Error code of a show that failed to display.</summary>
    public const int DISPLAY_FAILED = -23;

    public const string REWARD_LABEL = "reward";

    private enum UnitState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Unit
    {
        public UnitState State;
        public string Id = "";
        public double LoadDue;
    }

    private readonly AdNetworkSettings _settings;
    private readonly MainThreadQueue _mainThread;
    private readonly Func<double> _realTime;
    private readonly Random? _ownRandom;
    private readonly Unit _interstitial = new();
    private readonly Unit _rewarded = new();
    private readonly Action _tick;
    private bool _initialised;
    private bool _ticking;
    private int _nextCard;

    /// <param name="realTime">Real seconds since start-up (advertisements run while game time stands still).</param>
    public SimulatedAdvertisements(AdNetworkSettings settings, MainThreadQueue mainThread, Func<double> realTime)
    {
        _settings = settings;
        _mainThread = mainThread;
        _realTime = realTime;
        _ownRandom = settings.Seed is int seed ? new Random(seed) : null;
        _tick = Tick;
    }

    public event Action? Initialised;

    public event Action<AdFormat, string>? Loaded;

    public event Action<AdFormat, string, int>? LoadFailed;

    public event Action<AdFormat, string, int>? DisplayFailed;

    public event Action<AdFormat, string>? Displayed;

    public event Action<AdFormat, string>? Clicked;

    public event Action<AdFormat, string>? Hidden;

    public event Action<string, AdReward>? RewardGranted;

    /// <summary>The rewarded advertisement on screen, or null.</summary>
    public AdShowing? Showing { get; private set; }

    public IReadOnlyList<string> TestDevices { get; private set; } = [];

    public bool? UserConsent { get; private set; }

    public void SetTestDevices(IReadOnlyList<string> advertisingIds) => TestDevices = advertisingIds.ToArray();

    public void SetUserConsent(bool granted) => UserConsent = granted;

    /// <summary>The simulated network needs no account: any key, the empty one too, starts it.</summary>
    public void Initialise(string accountKey) =>
        _mainThread.Post(() =>
        {
            if (_initialised)
                return;
            _initialised = true;
            Log.Debug("Advertisements: the simulated network is up (advertisements are the game's own cards, shown in the window).");
            Initialised?.Invoke();
        });

    public void Load(AdFormat format, string unitId)
    {
        var unit = UnitOf(format);
        // The network keeps an advertisement it has until it is shown.
        if (unit.State is UnitState.Ready or UnitState.Showing)
            return;
        unit.State = UnitState.Loading;
        unit.Id = unitId ?? "";
        unit.LoadDue = _realTime() + _settings.LoadSeconds;
        StartTicking();
    }

    public bool IsReady(AdFormat format, string unitId)
    {
        var unit = UnitOf(format);
        return unit.State == UnitState.Ready && unit.Id == unitId;
    }

    public void ShowRewarded(string unitId, string placement)
    {
        if (!IsReady(AdFormat.Rewarded, unitId))
        {
            _mainThread.Post(() => DisplayFailed?.Invoke(AdFormat.Rewarded, unitId, NOT_READY));
            return;
        }
        if (_settings.ShowFailRate > 0f && NextDraw() < _settings.ShowFailRate)
        {
            // A failed display uses the advertisement up, as a real network does.
            _rewarded.State = UnitState.Empty;
            _mainThread.Post(() => DisplayFailed?.Invoke(AdFormat.Rewarded, unitId, DISPLAY_FAILED));
            return;
        }
        _rewarded.State = UnitState.Showing;
        Showing = new AdShowing(placement ?? "", NextCard(), _realTime(), _settings.WatchSeconds);
        StartTicking();
        _mainThread.Post(() =>
        {
            if (_rewarded.State == UnitState.Showing)
                Displayed?.Invoke(AdFormat.Rewarded, unitId);
        });
    }

    /// <summary>The player clicked the card.</summary>
    public void Click()
    {
        if (Showing != null)
            Clicked?.Invoke(AdFormat.Rewarded, _rewarded.Id);
    }

    /// <summary>
    /// The player closed the advertisement on screen: with its reward when it ran to the end, without
    /// one before. Nothing happens without an advertisement on screen.
    /// </summary>
    public void Close()
    {
        if (Showing == null)
            return;
        // A close in the frame the time ran out still earns the reward, before the advertisement goes.
        GrantWhenDue();
        Showing = null;
        _rewarded.State = UnitState.Empty;
        Hidden?.Invoke(AdFormat.Rewarded, _rewarded.Id);
    }

    /// <summary>
    /// The back key over the advertisement on screen: closes it once its reward is earned, as its close
    /// control does, and does nothing before. False when no advertisement is on screen, so the key
    /// goes to the game; while one is, it never reaches the windows under it.
    /// </summary>
    public bool Back()
    {
        if (Showing == null)
            return false;
        GrantWhenDue();
        if (Showing.Earned)
            Close();
        return true;
    }

    // Without a seed of its own the network draws from the game's sequence, so that a run with the
    // same seed and the same touches meets the same fills and failed shows.
    private double NextDraw() => (_ownRandom ?? GameRandom.Shared).NextDouble();

    private Unit UnitOf(AdFormat format) => format == AdFormat.Interstitial ? _interstitial : _rewarded;

    private AdCard NextCard()
    {
        var cards = _settings.Cards;
        if (cards.Count == 0)
            return new AdCard { Title = "LOBCAR", Text = "Throw, flip, park." };
        var card = cards[_nextCard % cards.Count];
        _nextCard = (_nextCard + 1) % cards.Count;
        return card;
    }

    private void StartTicking()
    {
        if (_ticking)
            return;
        _ticking = true;
        _mainThread.Post(_tick);
    }

    // Runs once a frame, at the start of the frame, while a load or a show is under way.
    private void Tick()
    {
        FinishLoad(AdFormat.Interstitial, _interstitial);
        FinishLoad(AdFormat.Rewarded, _rewarded);
        GrantWhenDue();
        _ticking = _interstitial.State == UnitState.Loading || _rewarded.State == UnitState.Loading || Showing is { Earned: false };
        if (_ticking)
            _mainThread.Post(_tick);
    }

    private void FinishLoad(AdFormat format, Unit unit)
    {
        if (unit.State != UnitState.Loading || _realTime() < unit.LoadDue)
            return;
        if (_settings.FillRate >= 1f || NextDraw() < _settings.FillRate)
        {
            unit.State = UnitState.Ready;
            Loaded?.Invoke(format, unit.Id);
        }
        else
        {
            unit.State = UnitState.Empty;
            LoadFailed?.Invoke(format, unit.Id, NO_FILL);
        }
    }

    private void GrantWhenDue()
    {
        if (Showing is not { Earned: false } showing || _realTime() < showing.StartedAt + showing.WatchSeconds)
            return;
        showing.Earned = true;
        RewardGranted?.Invoke(_rewarded.Id, new AdReward(REWARD_LABEL, 1));
    }
}
