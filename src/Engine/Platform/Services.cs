namespace Lobcar.Engine.Platform;

/// <summary>
/// The platform services the game reaches statically, set by the host at start-up (the desktop
/// host's working forms, or the test host's recorders). A service the host did not set answers with a
/// safe stand-in that warns once that it is missing, so the game still runs.
/// <see cref="Diagnostics.EngineStatics.ResetAll"/> forgets every service and the settings.
/// </summary>
public static class Services
{
    private static IClock? _clock;
    private static ISystemInfo? _systemInfo;
    private static IUrlOpener? _urlOpener;
    private static IHaptics? _haptics;
    private static IWebRequest? _webRequest;
    private static INotificationService? _notifications;
    private static IAdvertisementSdk? _advertisements;
    private static IMetricsAnalytics? _metrics;
    private static IProgressionAnalytics? _progression;
    private static ISocialAnalytics? _social;
    private static IRemoteConfig? _remoteConfig;
    private static ServiceSettings? _settings;

    public static IClock Clock
    {
        get => _clock ?? NullClock.Instance;
        set => _clock = value;
    }

    public static ISystemInfo SystemInfo
    {
        get => _systemInfo ?? NullSystemInfo.Instance;
        set => _systemInfo = value;
    }

    public static IUrlOpener UrlOpener
    {
        get => _urlOpener ?? NullUrlOpener.Instance;
        set => _urlOpener = value;
    }

    public static IHaptics Haptics
    {
        get => _haptics ?? NullHaptics.Instance;
        set => _haptics = value;
    }

    public static IWebRequest WebRequest
    {
        get => _webRequest ?? NullWebRequest.Instance;
        set => _webRequest = value;
    }

    public static INotificationService Notifications
    {
        get => _notifications ?? NullNotificationService.Instance;
        set => _notifications = value;
    }

    public static IAdvertisementSdk Advertisements
    {
        get => _advertisements ?? NullAdvertisementSdk.Instance;
        set => _advertisements = value;
    }

    public static IMetricsAnalytics MetricsAnalytics
    {
        get => _metrics ?? NullMetricsAnalytics.Instance;
        set => _metrics = value;
    }

    public static IProgressionAnalytics ProgressionAnalytics
    {
        get => _progression ?? NullProgressionAnalytics.Instance;
        set => _progression = value;
    }

    public static ISocialAnalytics SocialAnalytics
    {
        get => _social ?? NullSocialAnalytics.Instance;
        set => _social = value;
    }

    public static IRemoteConfig RemoteConfig
    {
        get => _remoteConfig ?? NullRemoteConfig.Instance;
        set => _remoteConfig = value;
    }

    /// <summary>Keys, unit ids and addresses; empty until the host loads content/Settings/Services.json.</summary>
    public static ServiceSettings Settings
    {
        get => _settings ?? ServiceSettings.Empty;
        set => _settings = value;
    }

    internal static void Reset()
    {
        _clock = null;
        _systemInfo = null;
        _urlOpener = null;
        _haptics = null;
        _webRequest = null;
        _notifications = null;
        _advertisements = null;
        _metrics = null;
        _progression = null;
        _social = null;
        _remoteConfig = null;
        _settings = null;
        NullHaptics.Instance.Enabled = true;
    }
}
