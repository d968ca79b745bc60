/*
 * Walks the test host's recorders for advertisements, analytics, the clock and notifications
 * through the sequences a game would use. The tests call the public side through Services and
 * steer or inspect the same service through the host. Answers that belong to a later moment are
 * expected only after RunFrames, so the frame steps between calls are part of what is checked.
 */
using Lobcar.Engine.Platform;
using Lobcar.Testing;
using Lobcar.Testing.Platform;

namespace Lobcar.Engine.Tests.Platform;

/// <summary>The test host's recorders behave as the game will rely on the real services behaving.</summary>
public class HostRecordersTests
{
    [Fact]
    public void Advertisements_LoadShowRewardClose_StepByStep()
    {
        using var host = new HeadlessHost();
        var ads = Services.Advertisements;
        // One list for all the events, so the final comparison checks their order as well as their
        // content.
        var seen = new List<string>();
        ads.Initialised += () => seen.Add("initialised");
        ads.Loaded += (f, u) => seen.Add($"loaded {f} {u}");
        ads.Displayed += (f, _) => seen.Add($"displayed {f}");
        ads.RewardGranted += (_, r) => seen.Add($"reward {r.Amount}");
        ads.Hidden += (f, _) => seen.Add($"hidden {f}");

        ads.SetUserConsent(true);
        ads.Initialise(host.Settings.Advertisements.AccountKey);
        Assert.Empty(seen); // nothing answers inside the call
        host.RunFrames(1);
        ads.Load(AdFormat.Rewarded, "r1");
        Assert.False(ads.IsReady(AdFormat.Rewarded, "r1"));
        host.RunFrames(1);
        Assert.True(ads.IsReady(AdFormat.Rewarded, "r1"));
        Assert.False(ads.IsReady(AdFormat.Rewarded, "other unit"));

        ads.ShowRewarded("r1", "GET_MORE_KEYS");
        host.RunFrames(1);
        Assert.Equal("GET_MORE_KEYS", host.Ads.ShowingPlacement);
        Assert.False(ads.IsReady(AdFormat.Rewarded, "r1")); // one advertisement, shown once
        // No frame runs after this, so the reward and the closing must both be reported inside the
        // call, the reward first.
        host.Ads.CompleteRewarded();

        Assert.Equal(["initialised", "loaded Rewarded r1", "displayed Rewarded", "reward 1", "hidden Rewarded"], seen);
        Assert.True(host.Ads.UserConsent);
        Assert.Equal(AdUnitState.Empty, host.Ads.State(AdFormat.Rewarded));
    }

    [Fact]
    public void Advertisements_FailWhenToldTo_AndRefuseStepsOutOfOrder()
    {
        using var host = new HeadlessHost();
        var ads = Services.Advertisements;
        var failures = new List<string>();
        ads.LoadFailed += (f, _, code) => failures.Add($"load {f} {code}");
        ads.DisplayFailed += (f, _, code) => failures.Add($"show {f} {code}");

        host.Ads.AutoLoad = ScriptedLoad.Fail;
        ads.Load(AdFormat.Interstitial, "i1");
        host.RunFrames(1);
        // Hold leaves the load open: five frames later it is still loading, until FailLoad settles
        // it with a chosen code.
        host.Ads.AutoLoad = ScriptedLoad.Hold;
        ads.Load(AdFormat.Rewarded, "r1");
        host.RunFrames(5);
        Assert.Equal(AdUnitState.Loading, host.Ads.State(AdFormat.Rewarded));
        host.Ads.FailLoad(AdFormat.Rewarded, 500);
        ads.ShowRewarded("r1", "SKIP_LEVEL"); // not loaded
        host.RunFrames(1);

        // The steps fail in three ways: by the automatic script, by hand, and by showing an
        // advertisement that is not loaded.
        Assert.Equal([$"load Interstitial {ScriptedAdvertisementSdk.NO_FILL}", "load Rewarded 500", $"show Rewarded {ScriptedAdvertisementSdk.NOT_READY}"], failures);
        // Nothing is showing and no load is open, so both manual steps must throw instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => host.Ads.GrantReward());
        Assert.Throws<InvalidOperationException>(() => host.Ads.FinishLoad(AdFormat.Rewarded));
    }

    [Fact]
    public void Analytics_KeepAnEventsParameters_WhenTheGameReusesItsMap()
    {
        using var host = new HeadlessHost();
        var map = new Dictionary<string, object> { ["level"] = 12, ["connection"] = 1 };

        Services.MetricsAnalytics.ReportEvent("level_start", map);
        // Emptying the map after the call shows whether the recorder took a copy; had it kept the
        // reference, "level" would be gone below.
        map.Clear();
        map["connection"] = true;
        Services.MetricsAnalytics.ReportEvent("video_ads_watch", map);
        Services.MetricsAnalytics.Flush();
        Services.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Fail, "1.0.0", "0002", "0003");
        Services.SocialAnalytics.LogEvent("LevelFail", new Dictionary<string, object> { ["at"] = 12 });

        var metrics = host.Analytics.Metrics.Events;
        Assert.Equal(12, metrics[0]["level"]);
        // The same key carries an int and then a bool, and the value types must come through
        // unconverted.
        Assert.IsType<int>(metrics[0]["connection"]);
        Assert.IsType<bool>(metrics[1]["connection"]);
        Assert.Equal(0, host.Analytics.Metrics.Unflushed);
        Assert.Equal([(ProgressionStatus.Fail, "1.0.0", "0002", "0003")], host.Analytics.Progression.ProgressionEvents);
        // The shared list keeps the order across the services, not just within one.
        Assert.Equal(
            [AnalyticsService.Metrics, AnalyticsService.Metrics, AnalyticsService.Progression, AnalyticsService.Social],
            host.Analytics.Events.ConvertAll(e => e.Service));
    }

    [Fact]
    public void Clock_MovesWithFrames_AndKeepsLocalApartFromUtc()
    {
        using var host = new HeadlessHost();
        IClock clock = Services.Clock;
        double start = clock.UnixSeconds;

        host.RunSeconds(2f);
        Assert.Equal(2.0, clock.UnixSeconds - start, 3);

        // 23:30 local is 21:30 UTC here, an offset of two hours, and the last day of a non-leap
        // year is day 365.
        host.Clock.SetLocal(new DateTime(2026, 12, 31, 23, 30, 0));
        Assert.Equal(365, clock.LocalDayOfYear);
        Assert.Equal(new DateTimeOffset(2026, 12, 31, 21, 30, 0, TimeSpan.Zero), clock.UtcNow);
        host.Clock.AdvanceSeconds(3600);
        // One hour on, it is 00:30 on 1 January locally but still 22:30 on 31 December in UTC, so
        // day 1 proves the local day is used.
        Assert.Equal(1, clock.LocalDayOfYear);

        host.Clock.AdvancesWithFrames = false;
        double frozen = clock.UnixSeconds;
        host.RunFrames(10);
        // Compared exactly, because a stopped clock must not move at all.
        Assert.Equal(frozen, clock.UnixSeconds);
    }

    [Fact]
    public void Notifications_CancelAll_LeavesOnlyLaterReminders()
    {
        using var host = new HeadlessHost();
        var service = Services.Notifications;
        var channel = new NotificationChannel(host.SystemInfo.PackageId, "Default Channel", "Generic notifications", NotificationImportance.High);
        // The due time is computed at the call, 30 hours after the test clock's local time.
        ScheduledNotification Reminder(string text) =>
            new(channel.Id, host.SystemInfo.ProductName, text, "small", "large", host.Clock.LocalNow.AddHours(30));

        service.RegisterChannel(channel);
        service.Schedule(Reminder("a"));
        service.CancelAll();
        service.Schedule(Reminder("b"));

        Assert.Equal(["b"], host.Notifications.Scheduled.ConvertAll(n => n.Text));
        // The history keeps the cancelled reminder too, so it counts two where the schedule holds
        // one.
        Assert.Equal(2, host.Notifications.History.Count);
        // Only the channel differs from a valid reminder, so the exception must come from the
        // unregistered id.
        Assert.Throws<InvalidOperationException>(() => service.Schedule(Reminder("c") with { ChannelId = "unregistered" }));
    }
}
