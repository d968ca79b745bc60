using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Game.Core;

namespace Lobcar.Game.Analytics;

/// <summary>
/// The reports to the metrics service: level starts and ends, advertisement availability and
/// viewing, the rating and unlocked items. Each report fills one reused parameter map and is sent at
/// once (reported, then the service's buffer flushed). Event names, keys and value forms are the
/// service's format and never change: ints stay ints, the progress of a lost or restarted level is
/// a double, "connection" is an int in the first two advertisement events and a boolean in
/// "video_ads_watch". It also runs the connection test once when it starts.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The analytics wrappers are named after their services: AM_, GA_ and FB_Analytics.")]
public sealed class AM_Analytics : Singleton<AM_Analytics>
{
    public const string RESULT_WIN = "win";
    public const string RESULT_LOSE = "lose";
    public const string RESULT_RESTART = "restart";

    /// <summary>The "progress" of a won level.</summary>
    public const int WIN_PROGRESS = 100;

    private readonly Dictionary<string, object> _data = new();
    private bool _connection;
    private double _time;
    private WebRequestHandle? _connectionTest;

    /// <summary>The connection test finished without an error; false until it has, and when no address is configured.</summary>
    public bool Connection => _connection;

    /// <summary>The connection test is still waiting for its answer.</summary>
    public bool TestingConnection => _connectionTest is { IsDone: false };

    protected override void Start()
    {
        var test = Services.Settings.ConnectionTest;
        if (string.IsNullOrWhiteSpace(test.Address))
        {
            Log.Info("Analytics: no connection test address is configured; the player counts as offline.");
            return;
        }
        _connectionTest = WebRequests.Get(this, test.Address, test.TimeoutSeconds, response =>
        {
            _connection = response.Succeeded;
            Log.Debug($"Analytics: connection test {(response.Succeeded ? "passed" : "failed: " + response.Error)}.");
        });
    }

    public void SendLevelStart(int level)
    {
        _time = World.Time.RealTimeSinceStartup;
        _data.Clear();
        _data["level"] = level;
        Report("level_start");
    }

    public void SendLevelFinish(int level) => SendLevelEnd(level, RESULT_WIN, WIN_PROGRESS);

    public void SendLevelFail(int level, float progress) => SendLevelEnd(level, RESULT_LOSE, Progress(progress));

    public void SendLevelRestart(int level, float progress) => SendLevelEnd(level, RESULT_RESTART, Progress(progress));

    public void VideoAdsAvailable(bool status, string placement, string adType) =>
        SendVideoEvent("video_ads_available", placement, status ? "success" : "not_available", adType, _connection ? 1 : 0);

    public void VideoAdsStarted(bool status, string placement, string adType)
    {
        Log.Debug($"Advertisement requested under {placement}.");
        SendVideoEvent("video_ads_started", placement, status ? "start" : "cancel", adType, _connection ? 1 : 0);
    }

    /// <summary><paramref name="status"/> is "watched" or "canceled".</summary>
    public void VideoAdsWatch(string status, string placement, string adType) =>
        SendVideoEvent("video_ads_watch", placement, status, adType, _connection);

    public void RateUs(string showReason, int rate)
    {
        _data.Clear();
        _data["show_reason"] = showReason;
        _data["rate_result"] = rate;
        Report("rate_us");
    }

    public void SkinUnlock(string skinName, string unlockType)
    {
        _data.Clear();
        _data["skin_name"] = skinName;
        _data["unlock_type"] = unlockType;
        Report("skin_unlock");
    }

    /// <summary>Real seconds since the last level start (since start-up before the first), to the nearest whole second, halves to even.</summary>
    public int SecondsSinceLevelStart => (int)Math.Round(World.Time.RealTimeSinceStartup - _time, MidpointRounding.ToEven);

    /// <summary>A progress share as it is sent: two decimals, halves to even.</summary>
    public static double Progress(float progress) => Math.Round((double)progress, 2, MidpointRounding.ToEven);

    private void SendLevelEnd(int level, string result, object progress)
    {
        _data.Clear();
        _data["level"] = level;
        _data["result"] = result;
        _data["time"] = SecondsSinceLevelStart;
        _data["progress"] = progress;
        Report("level_finish");
    }

    private void SendVideoEvent(string name, string placement, string result, string adType, object connection)
    {
        _data.Clear();
        _data["placement"] = placement ?? "";
        _data["result"] = result;
        _data["ad_type"] = adType ?? "";
        _data["connection"] = connection;
        Report(name);
    }

    private void Report(string name)
    {
        var service = Services.MetricsAnalytics;
        service.ReportEvent(name, _data);
        service.Flush();
    }
}
