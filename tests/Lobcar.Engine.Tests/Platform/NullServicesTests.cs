/*
 * Checks what the engine does when no host has installed its services. The constructor resets the
 * static state and then collects warnings, and Dispose resets again, so neither earlier nor later
 * tests share that state. One theory uses the services one by one and counts warnings; the other
 * tests check the answers a game gets back, including a web request that runs through a world
 * step.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Platform;

/// <summary>A host that forgot a service: the game keeps running and hears about it once.</summary>
public sealed class NullServicesTests : IDisposable
{
    private readonly List<string> _warnings = new();

    public NullServicesTests()
    {
        // Comes before the sink is added: services or already-logged keys left by an earlier test
        // would hide the warnings.
        EngineStatics.ResetAll();
        Log.AddSink((level, message) =>
        {
            if (level >= LogLevel.Warning)
                _warnings.Add(message);
        });
    }

    public void Dispose() => EngineStatics.ResetAll();

    /// <summary>
    /// The names are part of the check: they must match the wording of the warning. The lambdas
    /// look the service up when run, so they meet whatever is installed at that moment.
    /// </summary>
    public static TheoryData<string, Action> Uses => new()
    {
        { "clock", () => _ = Services.Clock.UtcNow },
        { "system information", () => _ = Services.SystemInfo.Language },
        { "address opener", () => Services.UrlOpener.Open("https://example.test/") },
        { "haptics", () => Services.Haptics.Pulse(HapticPulse.Light) },
        { "web request", () => Services.WebRequest.Get("https://example.test/", CancellationToken.None) },
        { "notification", () => Services.Notifications.CancelAll() },
        { "advertisement", () => Services.Advertisements.Load(AdFormat.Rewarded, "unit") },
        { "metrics analytics", () => Services.MetricsAnalytics.ReportEvent("level_start", new Dictionary<string, object>()) },
        { "progression analytics", () => Services.ProgressionAnalytics.DesignEvent("LevelStart1") },
        { "social analytics", () => Services.SocialAnalytics.ActivateApp() },
        { "remote configuration", () => Services.RemoteConfig.GetValue("RateUsLevel", "4") },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void MissingService_WarnsOnce_ThenAgainAfterARestart(string service, Action use)
    {
        for (int i = 0; i < 3; i++)
            use();
        // Three uses must leave one warning. The text is compared up to its first semicolon, so
        // the rest may change, but a warning without one makes the slice throw.
        Assert.Equal([$"No {service} service was installed"], _warnings.ConvertAll(w => w[..w.IndexOf(';')]));

        EngineStatics.ResetAll();
        // A new list, so that the single entry expected below can only come from after the reset.
        var afterRestart = new List<string>();
        Log.AddSink((_, m) => afterRestart.Add(m));
        use();
        Assert.Single(afterRestart);
    }

    [Fact]
    public void MissingServices_AnswerSafely()
    {
        Assert.False(Services.UrlOpener.Open("https://example.test/"));
        Assert.False(Services.RemoteConfig.IsReady);
        // With no configuration to ask, the caller's own default comes back.
        Assert.Equal("259200", Services.RemoteConfig.GetValue("RateUsDelay", "259200"));
        Assert.Equal(SystemLanguage.Other, Services.SystemInfo.Language);
        // The fallback clock must follow real time; the minute either way allows for the delay
        // between the readings.
        Assert.InRange(Services.Clock.UtcNow, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));

        // The haptics switch keeps its value, so the settings toggle still reads back what it wrote.
        Services.Haptics.Enabled = false;
        Assert.False(Services.Haptics.Enabled);

        // A social service that cannot start says so, so the game does not wait for it.
        bool? started = null;
        // No frame is run, so the answer must come inside the call. The nullable flag tells
        // "answered false" from "did not answer", since Assert.False also fails on null.
        Services.SocialAnalytics.Initialise(ok => started = ok);
        Assert.False(started);

        // An advertisement asked for anyway fails to show instead of leaving the game paused.
        var ads = Services.Advertisements;
        var failed = new List<AdFormat>();
        // Subscribed before the show call, because the failure is reported during it.
        ads.DisplayFailed += (format, _, _) => failed.Add(format);
        Assert.False(ads.IsReady(AdFormat.Rewarded, "unit"));
        ads.ShowRewarded("unit", "SKIP_LEVEL");
        Assert.Equal([AdFormat.Rewarded], failed);
    }

    [Fact]
    public void MissingWebService_EndsRequestsInConnectionError()
    {
        using var world = new World();
        // The component serves only as the owner of the request; its recorded order is not read.
        var owner = world.CreateObject("Owner").AddComponent<FrameRecorder>();
        WebResponse? answer = null;

        WebRequests.Get(owner, "https://example.test/", 5f, r => answer = r);
        // A single step of 1/60 s must be enough, long before the 5 second timeout, so the game is
        // not left waiting. If the callback does not run, the null answer fails the comparison.
        world.Step(1f / 60f);

        Assert.Equal(WebRequestStatus.ConnectionError, answer?.Status);
    }
}
