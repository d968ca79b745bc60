/*
 * Services.Advertisements hands out this shared instance while the host has set no network. Its
 * methods all go through Absent, which reports the missing service, and only ShowRewarded also
 * raises an event. Code that waits for Initialised or Loaded before going on therefore gets no
 * callback here.
 */
namespace Lobcar.Engine.Platform;

/// <summary>Stands in for a missing advertisement network: it never initialises, nothing is ever ready, a show fails at once.</summary>
internal sealed class NullAdvertisementSdk : IAdvertisementSdk
{
    /// <summary>Error code of a show without a network.</summary>
    public const int NO_NETWORK = -1;

    public static readonly NullAdvertisementSdk Instance = new();

#pragma warning disable CS0067 // the events of an absent network are never raised
    public event Action? Initialised;

    public event Action<AdFormat, string>? Loaded;

    public event Action<AdFormat, string, int>? LoadFailed;

    public event Action<AdFormat, string>? Displayed;

    public event Action<AdFormat, string>? Clicked;

    public event Action<AdFormat, string>? Hidden;

    public event Action<string, AdReward>? RewardGranted;
#pragma warning restore CS0067

    public event Action<AdFormat, string, int>? DisplayFailed;

    public void SetTestDevices(IReadOnlyList<string> advertisingIds) => Absent();

    public void SetUserConsent(bool granted) => Absent();

    public void Initialise(string accountKey) => Absent();

    public void Load(AdFormat format, string unitId) => Absent();

    public bool IsReady(AdFormat format, string unitId)
    {
        Absent();
        return false;
    }

    public void ShowRewarded(string unitId, string placement)
    {
        Absent();
        // Raised before ShowRewarded returns, so the caller must have subscribed and set its own
        // state first. Handlers get the unit id they asked for with code -1; the placement is not
        // passed on.
        DisplayFailed?.Invoke(AdFormat.Rewarded, unitId, NO_NETWORK);
    }

    private static void Absent() => AbsentService.Report("advertisement", "no advertisement is ever ready");
}
