/*
 * Handles the network's events, which Start subscribes and OnDestroy removes. Initialisation
 * starts one load per format; each result updates the ready flag, the listeners and the metrics,
 * and a failure schedules another load. For a rewarded advertisement, a grant runs the reward
 * callback, while closing or failing to show runs the close callback, resumes the game and loads
 * the next one. The callbacks and the watched flag are static and hold one request at a time.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Game.Analytics;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Advertising;

// What the network tells the manager, on the main thread.
public sealed partial class AdManager
{
    private void OnInitialised()
    {
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void OnLoaded(AdFormat format, string unitId)
    {
        // Either format's success resets the shared count, so the next failure waits 2 s again.
        _retryAttempt = 0;
        if (format == AdFormat.Rewarded)
        {
            AM_Analytics.Instance?.VideoAdsAvailable(true, AdPlacement, REWARDED_TYPE);
            IsRewardReady = true;
            OnRewardReadyStatus?.Invoke(true);
        }
        else
        {
            AM_Analytics.Instance?.VideoAdsAvailable(true, Placement(INTERSTITIAL_PLACE), INTERSTITIAL_TYPE);
            IsPageAdReady = true;
            OnPageAdReadyStatus?.Invoke(true);
        }
    }

    private void OnLoadFailed(AdFormat format, string unitId, int errorCode)
    {
        // Counted before the delay is worked out: the first failure gives 2^1 = 2 s, the third 8
        // s, and from the sixth on 64 s.
        _retryAttempt++;
        float delay = RetryDelay(_retryAttempt);
        Log.Info($"The {format} advertisement did not load (error {errorCode}); trying again in {delay} s.");
        if (format == AdFormat.Rewarded)
        {
            AM_Analytics.Instance?.VideoAdsAvailable(false, AdPlacement, REWARDED_TYPE);
            IsRewardReady = false;
            OnRewardReadyStatus?.Invoke(false);
        }
        else
        {
            AM_Analytics.Instance?.VideoAdsAvailable(false, Placement(INTERSTITIAL_PLACE), INTERSTITIAL_TYPE);
            IsPageAdReady = false;
            OnPageAdReadyStatus?.Invoke(false);
        }
        // Nothing is on screen: the game must not stay slowed or silenced on account of advertisements.
        if (!_showing)
        {
            World.Time.TimeScale = 1f;
            Sounds.Instance?.TryUnmute();
        }
        Invoke(format == AdFormat.Rewarded ? LoadRewarded : LoadInterstitial, delay);
    }

    private void OnRewardGranted(string unitId, AdReward reward)
    {
        _lastVideoWatched = true;
        AM_Analytics.Instance?.VideoAdsWatch("watched", AdPlacement, REWARDED_TYPE);
        // A reward is granted once per request, however often the network says so.
        var complete = _rewardCompleteCallback;
        // Cleared before the call, so a repeated grant finds null and pays nothing, even if the
        // callback throws.
        _rewardCompleteCallback = null;
        try
        {
            complete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"The reward of the advertisement under {AdPlacement} failed: {e}");
        }
    }

    private void OnHidden(AdFormat format, string unitId)
    {
        if (format != AdFormat.Rewarded)
            return;
        // Only a grant sets the flag, so a close without one is reported as canceled.
        if (!_lastVideoWatched)
            AM_Analytics.Instance?.VideoAdsWatch("canceled", AdPlacement, REWARDED_TYPE);
        _lastVideoWatched = false;
        // Closed before the reward: this request's reward is lost.
        _rewardCompleteCallback = null;
        // The close callback runs while time is still stopped; Resume then sets the scale to 1,
        // replacing any scale the callback set.
        RunClose();
        Resume();
        LoadRewarded();
    }

    private void OnDisplayFailed(AdFormat format, string unitId, int errorCode)
    {
        if (format != AdFormat.Rewarded)
            return;
        Log.Warning($"The rewarded advertisement under {AdPlacement} could not be shown (error {errorCode}).");
        _rewardCompleteCallback = null;
        // Here the game resumes first, so the close callback runs at normal speed with nothing
        // showing.
        Resume();
        RunClose();
        LoadRewarded();
    }

    private static void RunClose()
    {
        var close = _rewardCloseCallback;
        // Emptied before the call, so a request made inside the callback keeps its own close
        // callback.
        _rewardCloseCallback = null;
        close?.Invoke();
    }

    /// <summary>The game moves and sounds again.</summary>
    private void Resume()
    {
        _showing = false;
        Sounds.Instance?.TryUnmute();
        World.Time.TimeScale = 1f;
    }
}
