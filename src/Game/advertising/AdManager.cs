using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Game.Advertising;

/// <summary>
/// The game's one way to the advertisement network. A feature asks for a rewarded advertisement under
/// its placement and gets its callback only when the player has earned the reward; while one is on
/// screen the game stands still and is silent. The manager starts the network, keeps one rewarded
/// and one interstitial advertisement loaded, retries a failed load after 2, 4, 8 … up to 64 seconds,
/// tells the widgets whether a rewarded advertisement is ready, and reports every step to the metrics
/// service. Interstitials are kept loaded but never shown; banners do nothing.
/// </summary>
public sealed partial class AdManager : Singleton<AdManager>
{
    /// <summary>The placement reported before any rewarded advertisement was asked for.</summary>
    public const string FIRST_LOADING = "FIRST_LOADING";

    public const string REWARDED_TYPE = "rewarded";
    public const string INTERSTITIAL_TYPE = "interstitial";

    /// <summary>The longest wait before a failed load is tried again: 2 to the power of this, in seconds.</summary>
    public const int MAX_RETRY_POWER = 6;

    private static int _retryAttempt;
    private static bool _lastVideoWatched;
    private static Action? _rewardCompleteCallback;
    private static Action? _rewardCloseCallback;
    private bool _showing;

    static AdManager()
    {
        EngineStatics.Register(ResetStatics);
    }

    /// <summary>The placement of the latest rewarded request; <see cref="FIRST_LOADING"/> until the first.</summary>
    public static string AdPlacement { get; private set; } = FIRST_LOADING;

    /// <summary>A rewarded advertisement is loaded (as the network last said).</summary>
    public static bool IsRewardReady { get; private set; }

    /// <summary>An interstitial is loaded (as the network last said).</summary>
    public static bool IsPageAdReady { get; private set; }

    /// <summary>Banners never load.</summary>
    public static bool IsBannerReady => false;

    /// <summary>True when a rewarded advertisement has loaded, false when a load failed.</summary>
    public static event Action<bool>? OnRewardReadyStatus;

    /// <summary>The same for interstitials.</summary>
    public static event Action<bool>? OnPageAdReadyStatus;

    /// <summary>A rewarded advertisement is on screen: the game stands still and is silent.</summary>
    public bool IsShowing => _showing;

    /// <summary>Consecutive failed loads, of either kind; the next wait grows with it.</summary>
    public static int RetryAttempt => _retryAttempt;

    /// <summary>Seconds of game time before a load is tried again after <paramref name="attempt"/> failures in a row: 2, 4, 8, 16, 32, 64, 64 …</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, MAX_RETRY_POWER));

    private static AdvertisementSettings Settings => Services.Settings.Advertisements;

    protected override void Start()
    {
        var sdk = Services.Advertisements;
        sdk.Initialised += OnInitialised;
        sdk.Loaded += OnLoaded;
        sdk.LoadFailed += OnLoadFailed;
        sdk.DisplayFailed += OnDisplayFailed;
        sdk.Hidden += OnHidden;
        sdk.RewardGranted += OnRewardGranted;
        sdk.SetTestDevices(Settings.TestDeviceIds);
        sdk.SetUserConsent(true);
        sdk.Initialise(Settings.AccountKey);
    }

    protected override void OnDestroy()
    {
        var sdk = Services.Advertisements;
        sdk.Initialised -= OnInitialised;
        sdk.Loaded -= OnLoaded;
        sdk.LoadFailed -= OnLoadFailed;
        sdk.DisplayFailed -= OnDisplayFailed;
        sdk.Hidden -= OnHidden;
        sdk.RewardGranted -= OnRewardGranted;
        if (_showing)
            Resume();
    }

    /// <summary>
    /// Shows a rewarded advertisement under the placement named <paramref name="placementName"/> (one of
    /// the placement constants): <paramref name="completeCallback"/> runs when the player has earned the
    /// reward, <paramref name="closeCallback"/> when the advertisement closes or fails to show. With none
    /// ready the game goes on at normal speed and neither is called.
    /// </summary>
    public void ShowRewardedVideo(string placementName, Action? completeCallback, Action? closeCallback = null)
    {
        _rewardCompleteCallback = completeCallback;
        _rewardCloseCallback = closeCallback;
        AdPlacement = Placement(placementName);
        var sdk = Services.Advertisements;
        bool ready = !_showing && sdk.IsReady(AdFormat.Rewarded, Settings.RewardedUnitId);
        if (ready)
        {
            _showing = true;
            World.Time.TimeScale = 0f;
            Sounds.Instance?.ForceMute();
            sdk.ShowRewarded(Settings.RewardedUnitId, AdPlacement);
        }
        else
        {
            World.Time.TimeScale = 1f;
            Log.Info($"No rewarded advertisement is ready for {AdPlacement}; the connection-error window says so.");
            Interface.Instance?.Windows.ConnectionError?.Show();
        }
        AM_Analytics.Instance?.VideoAdsStarted(ready, AdPlacement, REWARDED_TYPE);
    }

    /// <summary>Whether the network has a rewarded advertisement ready now (the advertisement buttons poll this).</summary>
    public bool RewardedVideoLoaded() => Services.Advertisements.IsReady(AdFormat.Rewarded, Settings.RewardedUnitId);

    /// <summary>Interstitials are never shown: the game goes on at normal speed and <paramref name="closeCallback"/> runs at once.</summary>
    public void ShowInterstitial(Action? closeCallback)
    {
        World.Time.TimeScale = 1f;
        closeCallback?.Invoke();
    }

    /// <summary>Banners are not shown.</summary>
    public void LoadBanner()
    {
    }

    public void DestroyBanner()
    {
    }

    public void InitializeInterstitialAds() => LoadInterstitial();

    public void InitializeRewardedAds() => LoadRewarded();

    /// <summary>The network's name of a placement, from the settings; the game's own name when the settings lack it (logged once).</summary>
    public static string Placement(string placementName)
    {
        if (Settings.Placements.TryGetValue(placementName, out var value) && !string.IsNullOrEmpty(value))
            return value;
        Log.Once(LogLevel.Warning, "ad-placement:" + placementName,
            $"The service settings name no advertisement placement for {placementName}; it is reported as '{placementName}'.");
        return placementName;
    }

    private void LoadInterstitial() => Services.Advertisements.Load(AdFormat.Interstitial, Settings.InterstitialUnitId);

    private void LoadRewarded() => Services.Advertisements.Load(AdFormat.Rewarded, Settings.RewardedUnitId);

    private static void ResetStatics()
    {
        _retryAttempt = 0;
        _lastVideoWatched = false;
        _rewardCompleteCallback = null;
        _rewardCloseCallback = null;
        AdPlacement = FIRST_LOADING;
        IsRewardReady = false;
        IsPageAdReady = false;
        OnRewardReadyStatus = null;
        OnPageAdReadyStatus = null;
    }
}
