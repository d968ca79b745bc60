namespace Lobcar.Engine.Platform;

/// <summary>
/// The advertisement network as the game uses it: set up once, keep one interstitial and one rewarded
/// advertisement loaded, ask whether one is ready, show the rewarded one under a placement name.
/// Every event is raised on the main thread (at the start of a frame, during a call the game made, or
/// between frames), never from another thread. Unit ids, the account key and test devices come from <see cref="ServiceSettings"/>.
/// </summary>
public interface IAdvertisementSdk
{
    /// <summary>Set-up finished; loading may start.</summary>
    event Action? Initialised;

    /// <summary>An advertisement of the unit loaded and is ready to show.</summary>
    event Action<AdFormat, string>? Loaded;

    /// <summary>A load failed (format, unit id, the network's error code). The game decides when to retry.</summary>
    event Action<AdFormat, string, int>? LoadFailed;

    /// <summary>A show failed (format, unit id, error code); nothing is on screen.</summary>
    event Action<AdFormat, string, int>? DisplayFailed;

    /// <summary>The advertisement is on screen.</summary>
    event Action<AdFormat, string>? Displayed;

    /// <summary>The player clicked the advertisement.</summary>
    event Action<AdFormat, string>? Clicked;

    /// <summary>The advertisement closed; the game is back on screen.</summary>
    event Action<AdFormat, string>? Hidden;

    /// <summary>The player watched a rewarded advertisement long enough to earn its reward (unit id, reward). Comes before <see cref="Hidden"/>.</summary>
    event Action<string, AdReward>? RewardGranted;

    /// <summary>Devices whose requests get test advertisements (their advertising ids).</summary>
    void SetTestDevices(IReadOnlyList<string> advertisingIds);

    /// <summary>Whether the player agreed to personalised advertisements.</summary>
    void SetUserConsent(bool granted);

    /// <summary>Starts the network with the account key; <see cref="Initialised"/> follows.</summary>
    void Initialise(string accountKey);

    void Load(AdFormat format, string unitId);

    bool IsReady(AdFormat format, string unitId);

    /// <summary>Shows the loaded rewarded advertisement of the unit, reported under <paramref name="placement"/>.</summary>
    void ShowRewarded(string unitId, string placement);
}
