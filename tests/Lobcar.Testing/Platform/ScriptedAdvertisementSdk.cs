using Lobcar.Engine.Platform;

namespace Lobcar.Testing.Platform;

/// <summary>
/// An advertisement network a test drives step by step. By itself it initialises and answers loads at
/// the start of the next frame (see <see cref="AutoLoad"/>), and a show puts the advertisement on screen
/// at the start of the next frame; while it is on screen the test grants the reward, clicks and closes it
/// (<see cref="GrantReward"/>, <see cref="Close"/>, <see cref="CompleteRewarded"/>). Those steps raise
/// their events at once, on the test's (main) thread.
/// </summary>
public sealed class ScriptedAdvertisementSdk : IAdvertisementSdk
{
    /// <summary>Error code of a load with no advertisement to fill it.</summary>
    public const int NO_FILL = 204;

    /// <summary>Error code of a show without a loaded advertisement.</summary>
    public const int NOT_READY = -24;

    private readonly MainThreadQueue _mainThread;
    private readonly Dictionary<AdFormat, AdUnitState> _states = new() { [AdFormat.Interstitial] = AdUnitState.Empty, [AdFormat.Rewarded] = AdUnitState.Empty };
    private readonly Dictionary<AdFormat, string> _units = new();

    internal ScriptedAdvertisementSdk(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
    }

    public event Action? Initialised;

    public event Action<AdFormat, string>? Loaded;

    public event Action<AdFormat, string, int>? LoadFailed;

    public event Action<AdFormat, string, int>? DisplayFailed;

    public event Action<AdFormat, string>? Displayed;

    public event Action<AdFormat, string>? Clicked;

    public event Action<AdFormat, string>? Hidden;

    public event Action<string, AdReward>? RewardGranted;

    public ScriptedLoad AutoLoad { get; set; } = ScriptedLoad.Succeed;

    public int LoadErrorCode { get; set; } = NO_FILL;

    /// <summary>When set, the next show fails with this code instead of showing.</summary>
    public int? NextShowFails { get; set; }

    public IReadOnlyList<string> TestDevices { get; private set; } = [];

    public bool? UserConsent { get; private set; }

    public string? AccountKey { get; private set; }

    public bool IsInitialised { get; private set; }

    /// <summary>Every load the game asked for, in order.</summary>
    public List<(AdFormat Format, string UnitId)> Loads { get; } = new();

    /// <summary>Every rewarded show the game asked for, in order.</summary>
    public List<(string UnitId, string Placement)> Shows { get; } = new();

    /// <summary>The placement of the advertisement on screen, or null.</summary>
    public string? ShowingPlacement { get; private set; }

    public bool IsShowing => _states[AdFormat.Rewarded] == AdUnitState.Showing;

    public AdUnitState State(AdFormat format) => _states[format];

    public void SetTestDevices(IReadOnlyList<string> advertisingIds) => TestDevices = advertisingIds.ToArray();

    public void SetUserConsent(bool granted) => UserConsent = granted;

    public void Initialise(string accountKey)
    {
        AccountKey = accountKey;
        _mainThread.Post(() =>
        {
            if (IsInitialised)
                return;
            IsInitialised = true;
            Initialised?.Invoke();
        });
    }

    public void Load(AdFormat format, string unitId)
    {
        Loads.Add((format, unitId));
        if (_states[format] is AdUnitState.Showing or AdUnitState.Ready)
            return; // the network keeps the advertisement it has
        _states[format] = AdUnitState.Loading;
        _units[format] = unitId;
        var answer = AutoLoad;
        if (answer == ScriptedLoad.Hold)
            return;
        _mainThread.Post(() =>
        {
            if (_states[format] != AdUnitState.Loading)
                return;
            if (answer == ScriptedLoad.Succeed)
                FinishLoad(format);
            else
                FailLoad(format);
        });
    }

    public bool IsReady(AdFormat format, string unitId) =>
        _states[format] == AdUnitState.Ready && _units.GetValueOrDefault(format) == unitId;

    public void ShowRewarded(string unitId, string placement)
    {
        Shows.Add((unitId, placement));
        if (NextShowFails is { } code)
        {
            NextShowFails = null;
            _mainThread.Post(() => DisplayFailed?.Invoke(AdFormat.Rewarded, unitId, code));
            return;
        }
        if (!IsReady(AdFormat.Rewarded, unitId))
        {
            _mainThread.Post(() => DisplayFailed?.Invoke(AdFormat.Rewarded, unitId, NOT_READY));
            return;
        }
        _states[AdFormat.Rewarded] = AdUnitState.Showing;
        ShowingPlacement = placement;
        _mainThread.Post(() => Displayed?.Invoke(AdFormat.Rewarded, unitId));
    }

    // ---- steps a test takes ----

    /// <summary>The waiting load of <paramref name="format"/> succeeds now.</summary>
    public void FinishLoad(AdFormat format)
    {
        RequireState(format, AdUnitState.Loading, "finish a load");
        _states[format] = AdUnitState.Ready;
        Loaded?.Invoke(format, _units[format]);
    }

    /// <summary>The waiting load of <paramref name="format"/> fails now.</summary>
    public void FailLoad(AdFormat format, int? errorCode = null)
    {
        RequireState(format, AdUnitState.Loading, "fail a load");
        _states[format] = AdUnitState.Empty;
        LoadFailed?.Invoke(format, _units[format], errorCode ?? LoadErrorCode);
    }

    /// <summary>The player watched long enough: the network grants the reward of the advertisement on screen.</summary>
    public void GrantReward(string label = "reward", int amount = 1)
    {
        RequireState(AdFormat.Rewarded, AdUnitState.Showing, "grant a reward");
        RewardGranted?.Invoke(_units[AdFormat.Rewarded], new AdReward(label, amount));
    }

    public void Click()
    {
        RequireState(AdFormat.Rewarded, AdUnitState.Showing, "click an advertisement");
        Clicked?.Invoke(AdFormat.Rewarded, _units[AdFormat.Rewarded]);
    }

    /// <summary>The player closes the advertisement on screen (with or without its reward).</summary>
    public void Close()
    {
        RequireState(AdFormat.Rewarded, AdUnitState.Showing, "close an advertisement");
        _states[AdFormat.Rewarded] = AdUnitState.Empty;
        ShowingPlacement = null;
        Hidden?.Invoke(AdFormat.Rewarded, _units[AdFormat.Rewarded]);
    }

    /// <summary>Watches the advertisement on screen to its end: the reward, then the close.</summary>
    public void CompleteRewarded()
    {
        GrantReward();
        Close();
    }

    private void RequireState(AdFormat format, AdUnitState state, string what)
    {
        if (_states[format] != state)
            throw new InvalidOperationException($"Cannot {what}: the {format} advertisement is {_states[format]}, not {state}.");
    }
}
