/*
 * Runs the simulated advertisement network on a headless host and checks which events it raises,
 * in which order and after how long. Each test builds a Network, asks for loads and shows, moves
 * the host on by frames or seconds, and compares the whole event log with the expected one. An
 * advertisement has to be loaded, and the host run until the answer is in, before it can be shown;
 * a show uses it up whether it succeeds or fails. The last test also puts the input gate between a
 * scripted finger and the game.
 */
using System.Numerics;
using Lobcar.Desktop.Input;
using Lobcar.Desktop.Interface;
using Lobcar.Desktop.Platform;
using Lobcar.Engine.Input;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Platform;
using Lobcar.Testing;

namespace Lobcar.Desktop.Tests;

public sealed class SimulatedAdvertisementsTests
{
    /// <summary>
    /// Readiness is kept per unit: a load for this one leaves "another unit" not ready.
    /// </summary>
    private const string UNIT = "0000000000000002";

    /// <summary>
    /// Joins a host, the network under test and a log of its events. Delays are measured on the
    /// world's clock, so a test lets them pass by running the host.
    /// </summary>
    private sealed class Network : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SimulatedAdvertisements Ads;
        /// <summary>
        /// Entries keep the order of the events, so comparing the list also catches extra, missing
        /// or swapped ones. The unit and the reward's details are left out of the text.
        /// </summary>
        public readonly List<string> Events = new();

        public Network(AdNetworkSettings settings)
        {
            // The host comes from a field initialiser, which runs before this body, so its world
            // is there to take the thread and clock from. The handlers are attached before any
            // test can make a request, so no event is missed.
            Ads = new SimulatedAdvertisements(settings, Host.World.MainThread, () => Host.World.Time.RealTimeSinceStartup);
            Ads.Initialised += () => Events.Add("initialised");
            Ads.Loaded += (f, u) => Events.Add($"loaded {f}");
            Ads.LoadFailed += (f, u, code) => Events.Add($"load failed {f} {code}");
            Ads.DisplayFailed += (f, u, code) => Events.Add($"display failed {code}");
            Ads.Displayed += (f, u) => Events.Add("displayed");
            Ads.RewardGranted += (u, r) => Events.Add("reward");
            Ads.Hidden += (f, u) => Events.Add("hidden");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ALoad_AnswersAfterItsDelay_FilledOrNotByTheFillRate()
    {
        using var full = new Network(new AdNetworkSettings { LoadSeconds = 1f, FillRate = 1f });
        full.Ads.Initialise("");
        full.Ads.Load(AdFormat.Rewarded, UNIT);
        // The one-second delay is approached from both sides: after 0.9 s there is no answer yet,
        // after 1.1 s in total there is.
        full.Host.RunSeconds(0.9f);
        Assert.Equal(["initialised"], full.Events);
        Assert.False(full.Ads.IsReady(AdFormat.Rewarded, UNIT));
        full.Host.RunSeconds(0.2f);
        Assert.Equal(["initialised", "loaded Rewarded"], full.Events);
        Assert.True(full.Ads.IsReady(AdFormat.Rewarded, UNIT));
        Assert.False(full.Ads.IsReady(AdFormat.Rewarded, "another unit"));

        // With a fill rate of 0 both loads must fail, in the order they were asked for. Initialise
        // isn't called on this network, so its log holds no "initialised" entry.
        using var empty = new Network(new AdNetworkSettings { LoadSeconds = 0.5f, FillRate = 0f });
        empty.Ads.Load(AdFormat.Interstitial, "1");
        empty.Ads.Load(AdFormat.Rewarded, UNIT);
        empty.Host.RunSeconds(0.6f);
        Assert.Equal([$"load failed Interstitial {SimulatedAdvertisements.NO_FILL}", $"load failed Rewarded {SimulatedAdvertisements.NO_FILL}"], empty.Events);
        Assert.False(empty.Ads.IsReady(AdFormat.Rewarded, UNIT));
    }

    [Fact]
    public void ARewardedShow_EarnsItsRewardOnlyAtTheEnd_AndTheCloseControlAppearsThen()
    {
        // A single card makes the title of the shown advertisement predictable.
        using var n = new Network(new AdNetworkSettings { LoadSeconds = 0f, WatchSeconds = 3f, Cards = [new AdCard { Title = "RUSH!" }] });
        // Nothing has been loaded yet, so the show is answered with NOT_READY. The log is cleared
        // afterwards so that the later lists begin at the load.
        n.Ads.ShowRewarded(UNIT, "GET_BOOSTER");
        n.Host.RunFrames(1);
        Assert.Equal([$"display failed {SimulatedAdvertisements.NOT_READY}"], n.Events);
        n.Events.Clear();

        n.Ads.Load(AdFormat.Rewarded, UNIT);
        // Even a load of zero seconds is answered through the host, so frames have to run before
        // the show.
        n.Host.RunFrames(2);
        n.Ads.ShowRewarded(UNIT, "GET_BOOSTER");
        n.Host.RunSeconds(1f);
        Assert.Equal(["loaded Rewarded", "displayed"], n.Events);
        var showing = n.Ads.Showing!;
        Assert.Equal(("GET_BOOSTER", "RUSH!", false), (showing.Placement, showing.Card.Title, showing.Earned));
        // One of the three seconds has been watched, which leaves 2.
        Assert.Equal(2, showing.SecondsLeft(n.Host.World.Time.RealTimeSinceStartup));
        // 1 s and 2.1 s make 3.1 s, just past the watch time of 3 s.
        n.Host.RunSeconds(2.1f);
        Assert.True(showing.Earned);
        Assert.Equal(["loaded Rewarded", "displayed", "reward"], n.Events);
        // It stays until the player closes it; then it is used up.
        n.Host.RunSeconds(5f);
        Assert.Same(showing, n.Ads.Showing);
        n.Ads.Close();
        Assert.Equal(["loaded Rewarded", "displayed", "reward", "hidden"], n.Events);
        Assert.Null(n.Ads.Showing);
        Assert.False(n.Ads.IsReady(AdFormat.Rewarded, UNIT));
    }

    [Fact]
    public void ClosingBeforeTheEnd_GrantsNothing_AndAFailedShowUsesTheAdvertisementUp()
    {
        using var n = new Network(new AdNetworkSettings { LoadSeconds = 0f, WatchSeconds = 3f });
        n.Ads.Load(AdFormat.Rewarded, UNIT);
        n.Host.RunFrames(2);
        n.Ads.ShowRewarded(UNIT, "SKIP_LEVEL");
        n.Host.RunSeconds(1f);
        n.Ads.Close();
        // Runs well past the moment the reward would have been due, so a reward granted late,
        // after the close, would show up in the log.
        n.Host.RunSeconds(3f);
        Assert.Equal(["loaded Rewarded", "displayed", "hidden"], n.Events);

        // A show that fails must also take the loaded advertisement away; otherwise IsReady would
        // stay true and the game could offer it again.
        using var failing = new Network(new AdNetworkSettings { LoadSeconds = 0f, ShowFailRate = 1f });
        failing.Ads.Load(AdFormat.Rewarded, UNIT);
        failing.Host.RunFrames(2);
        failing.Ads.ShowRewarded(UNIT, "SKIP_LEVEL");
        failing.Host.RunFrames(1);
        Assert.Equal(["loaded Rewarded", $"display failed {SimulatedAdvertisements.DISPLAY_FAILED}"], failing.Events);
        Assert.Null(failing.Ads.Showing);
        Assert.False(failing.Ads.IsReady(AdFormat.Rewarded, UNIT));
    }

    [Fact]
    public void WithoutASeedOfItsOwn_FillsAndFailedShowsFollowTheGamesSeed()
    {
        // Plays 16 rounds on a new network and returns the log as one string, so two runs are
        // equal only if every draw turned out the same.
        string Run(int? seed)
        {
            using var n = new Network(new AdNetworkSettings { LoadSeconds = 0f, FillRate = 0.5f, ShowFailRate = 0.5f, Seed = seed });
            // Seeded anew in each run and before the first load, so that both runs with a null
            // seed draw from the same point.
            GameRandom.Seed(7);
            for (int i = 0; i < 16; i++)
            {
                n.Ads.Load(AdFormat.Rewarded, UNIT);
                n.Host.RunFrames(2);
                // A load that got no fill has nothing to show, so the round ends there. After a
                // failed show Close is still called, with nothing showing.
                if (n.Ads.IsReady(AdFormat.Rewarded, UNIT))
                {
                    n.Ads.ShowRewarded(UNIT, "SKIP_LEVEL");
                    n.Host.RunFrames(1);
                    n.Ads.Close();
                }
            }
            return string.Join(", ", n.Events);
        }

        string first = Run(null);
        Assert.Equal(first, Run(null));
        // Equal logs would prove little if only one outcome ever came up. None of these texts is
        // contained in another, so each has to come from its own event.
        foreach (string outcome in new[] { "loaded", "load failed", "displayed", "display failed" })
            Assert.Contains(outcome, first);
        // A seed of the network's own keeps its draws apart from the game's.
        Assert.Equal(Run(3), Run(3));
    }

    [Fact]
    public void WhileAnAdvertisementShows_TheGameFeelsNoTouch_AndATapOnTheCloseControlClosesItOnceEarned()
    {
        using var n = new Network(new AdNetworkSettings { LoadSeconds = 0f, WatchSeconds = 1f });
        var finger = new ScriptedFinger();
        // The gate wraps the finger and takes its place as the world's input source, so the game
        // gets touches only through it.
        var gate = new AdvertisementInputGate(finger, n.Ads, n.Host.World);
        n.Host.World.InputSource = gate;
        n.Ads.Load(AdFormat.Rewarded, UNIT);
        n.Host.RunFrames(2);
        n.Ads.ShowRewarded(UNIT, "GET_BOOSTER");
        n.Host.RunFrames(2);

        var screen = n.Host.World.Screen;
        // The position comes from the overlay's own layout, so the taps still hit the control if
        // it is moved.
        var close = AdvertisementOverlay.CloseCentre(screen.Width, screen.Height);
        finger.Press(close);
        n.Host.RunFrames(1);
        // The finger is still pressed here, yet the game must see neither a touch nor a pointer.
        Assert.Equal(0, n.Host.World.Input.TouchCount);
        Assert.False(n.Host.World.Input.PointerDown);
        finger.Release();
        n.Host.RunFrames(1);
        Assert.NotNull(n.Ads.Showing); // no close control before the reward

        // Together with the frames already run this passes the watch time of 1 s, so the same tap
        // now closes the advertisement.
        n.Host.RunSeconds(1.1f);
        finger.Press(close);
        n.Host.RunFrames(1);
        finger.Release();
        n.Host.RunFrames(1);
        Assert.Null(n.Ads.Showing);
        Assert.Equal(["loaded Rewarded", "displayed", "reward", "hidden"], n.Events);

        // The counterpart of the check above: with the advertisement gone the same finger reaches
        // the game again, so the earlier silence was the gate's doing.
        finger.Press(new Vector2(100f, 100f));
        n.Host.RunFrames(1);
        Assert.True(n.Host.World.Input.PointerDown);
    }
}
