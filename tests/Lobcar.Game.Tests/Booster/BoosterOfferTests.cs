/*
 * Drives the booster offer through the menu, the car and the completed window. Session starts the
 * game with a number of levels done and, if wanted, the free booster already used; TapOffer takes
 * what is offered, and SetFlips with Parking.Complete decides whether the throw wins or fails. The
 * offer and the controller are reached through static instances and the rotation through a static
 * property, so the helpers look them up again at each use. Rewards are read from the completed
 * window once its controls are shown.
 */
using System.Reflection;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;
using Lobcar.Game.UI;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.Booster;

/// <summary>The menu's booster offer on the real game: its rotation, the free first booster, the advertisement for later ones, and what a taken booster does to the reward.</summary>
public sealed class BoosterOfferTests
{
    private static GameSession Session(int levelsDone, bool firstTaken = false) =>
        new(new LevelProgress(1, 2, 0, levelsDone), () =>
        {
            Storage.Saves.StoryShown = true;
            // A stored 0 marks the free booster as used. The key is otherwise left unset, and the
            // first test reads it with a default of 1 to tell the two apart.
            if (firstTaken)
                Prefs.SetInt(Boosters.FIRST_BOOSTER_KEY, 0);
        });

    private static Boosters Offer => Boosters.Instance ?? throw new InvalidOperationException("No booster offer in the menu.");

    /// <summary>
    /// Starting a level over replaces the car, so a controller kept from before could belong to the
    /// old one; this property fetches the current one.
    /// </summary>
    private static BoosterController Controller => BoosterController.Instance ?? throw new InvalidOperationException("No booster controller on the car.");

    /// <summary>
    /// Goes through a real tap at the button's place on the screen, and fails with a clear message
    /// if nothing is offered.
    /// </summary>
    private static void TapOffer(GameSession game)
    {
        var button = Offer.ShownButton ?? throw new InvalidOperationException("No booster is offered.");
        Windows.Tap(game, Windows.ControlCentre(Offer, button.Name));
    }

    // The throw's whole flips, as if the car had turned that often in the air.
    private static void SetFlips(int flips) =>
        typeof(StatisticsCounting).GetField("_flips", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(StatisticsCounting.Instance, (float)flips);

    /// <summary>
    /// Steps through the four boosters, numbered 1 to 4, and wraps round: type 4 one step on is (3
    /// + 1) % 4 + 1 = 1, and type 2 three steps on is also 1. Type None must not be passed in.
    /// </summary>
    private static BoosterType After(BoosterType type, int steps) => (BoosterType)(((int)type - 1 + steps) % 4 + 1);

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void NoBoosterIsOffered_InTheFirstThreeLevels(int levelsDone, bool offered)
    {
        // Two levels done means the third is being played, still without an offer; with three done
        // the fourth has one.
        using var game = Session(levelsDone);
        game.Host.RunFrames(2);
        Assert.Equal(offered, Offer.ShownButton != null);
    }

    [Fact]
    public void TheFirstOffer_IsTheFreeRainbow_AndTheRotationMovesOnByOneOnARetryAndByTwoOnTheNextLevel()
    {
        using var game = Session(5);
        game.Host.RunFrames(2);
        // Kept because the free first offer is the same whatever the rotation says; later offers
        // are measured from this value, not from the booster shown.
        var next = BoosterController.NextOffer;
        Assert.Equal(BoosterType.NyanCat, Offer.CurrentBooster);
        Assert.Equal("NyanCat", Offer.ShownButton!.Name);
        Assert.False(Offer.CostsAdvertisement);

        TapOffer(game);
        Assert.Empty(game.Host.Ads.Shows);
        // The default of 1 makes sure that the 0 was really written when the booster was taken.
        Assert.Equal(0, game.Host.Prefs.GetInt(Boosters.FIRST_BOOSTER_KEY, 1));
        Assert.Equal(BoosterType.NyanCat, Controller.CurrentBooster);
        Assert.NotNull(Controller.NyanCatEffect);
        // Taking the booster also removes the offer from the menu.
        Assert.Null(Offer.ShownButton);

        // A failed throw moves the offer on by one, and retrying keeps it there.
        SetFlips(0);
        // With no flips the throw counts as failed, and this alone moves the rotation, before
        // Retry is tapped.
        game.Parking.Complete();
        Assert.Equal(After(next, 1), BoosterController.NextOffer);
        Windows.Tap(game, Windows.ControlCentre(Windows.Of(game).Fail!, "Retry"));
        game.Host.RunFrames(2);
        Assert.Equal(After(next, 1), Offer.CurrentBooster);
        Assert.Equal(After(next, 1).ToString(), Offer.ShownButton!.Name);
        Assert.True(Offer.CostsAdvertisement);
        // The booster was used up by the failed throw and does not come back with the retry.
        Assert.Equal(BoosterType.None, Controller.CurrentBooster);

        // A won level moves it on once at the end of the throw and once more with the new level.
        SetFlips(2);
        game.Parking.Complete();
        var window = Windows.Of(game).Completed!;
        // The window shows its controls only after a while, so frames run until they appear, for
        // at most 10 seconds.
        game.Host.RunUntil(() => window.ControlsShown, 10f, "the completed window offers its way on");
        var nextButton = window.NextButton!.GetComponent<RectTransform>()!;
        Windows.Tap(game, nextButton.LocalToScreen(nextButton.Rect.Center));
        // The skin page (the progress towards the zone's cosmetic) leads on.
        var onward = RectTransform.Of(window.SkinPageOnward!);
        Windows.Tap(game, onward.LocalToScreen(onward.Rect.Center));
        game.Host.RunFrames(2);
        // Three steps in all: one for the failed throw, one for the won throw and one for the new
        // level.
        Assert.Equal(After(next, 3), Offer.CurrentBooster);
    }

    [Fact]
    public void ABoosterTaken_GoesOnWithTheCar_WhenTheLevelIsStartedOverWithTheRestartControl()
    {
        // With the free booster used, this one is paid for with an advertisement, which lets the
        // test count the showings.
        using var game = Session(5, firstTaken: true);
        game.Host.RunFrames(3);
        var taken = Offer.CurrentBooster;
        TapOffer(game);
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        Assert.Equal(taken, Controller.CurrentBooster);

        // The first touch of an aim brings the restart control; the release is called off.
        game.Host.RunSeconds(0.7f);
        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);
        game.Host.Input.Release();
        game.Host.RunFrames(1);
        // Kept to prove below that the restart built a new car and that the booster was carried
        // over to it.
        var car = game.Car;
        Windows.Tap(game, Windows.ControlCentre(Windows.Of(game).Game!, "Restart"));
        game.Host.RunFrames(2);

        Assert.NotSame(car, game.Car);
        Assert.Equal(taken, Controller.CurrentBooster);
        Assert.Null(Offer.ShownButton);
        // Still the one showing from before: the restart asks for no second advertisement.
        Assert.Single(game.Host.Ads.Shows);

        // Won with it, the level pays double (Level_1_2: 48 with the bronze medal).
        SetFlips(2);
        game.Parking.Complete();
        var window = Windows.Of(game).Completed!;
        game.Host.RunUntil(() => window.ControlsShown, 10f, "the completed window offers its way on");
        Assert.Equal(96, window.LastReward);
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [InlineData(BoosterType.NyanCat)]
    [InlineData(BoosterType.Rush)]
    [InlineData(BoosterType.Popcorn)]
    [InlineData(BoosterType.Caps)]
    public void ALaterBooster_CostsAnAdvertisementWatchedToItsEnd_AndDoublesTheRewardWithItsBadge(BoosterType type)
    {
        using var game = Session(5, firstTaken: true);
        game.Host.RunFrames(3);
        // Step the rotation round to the booster of this case (a failed throw moves it on by one).
        while (Offer.CurrentBooster != type)
        {
            Controller.ClearBoosters();
            Offer.Show(BoosterController.NextOffer);
        }
        Assert.True(Offer.CostsAdvertisement);

        TapOffer(game);
        Assert.Equal("GET_BOOSTER", game.Host.Ads.ShowingPlacement);
        // Closed before the reward: the car gets no booster and the offer stays, so it can be
        // tapped again.
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.Equal(BoosterType.None, Controller.CurrentBooster);
        Assert.NotNull(Offer.ShownButton);

        TapOffer(game);
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        Assert.Equal(type, Controller.CurrentBooster);
        Assert.Null(Offer.ShownButton);
        // Two taps but a single start report, as the showing closed early must not send one.
        Assert.Equal(["StartBooster" + type], game.Host.Analytics.Progression.DesignEvents.Where(e => e.StartsWith("StartBooster", StringComparison.Ordinal)));
        Assert.Equal(type.ToString(), game.Host.Analytics.Named(AnalyticsService.Social, "StartBooster").Single()["type"]);
        // Each booster shows itself on the car in its own way, so each case checks a different
        // sign.
        switch (type)
        {
            case BoosterType.NyanCat:
                Assert.NotNull(Controller.NyanCatEffect);
                break;
            case BoosterType.Rush:
                Assert.True(Controller.FlameLit);
                break;
            case BoosterType.Popcorn:
                // Inactive components are included in the search; otherwise a popcorn part left
                // switched off would be skipped and not make the check fail.
                Assert.All(game.Car.GetComponentsInChildren<PopcornBooster>(true), p => Assert.True(p.SceneObject.ActiveSelf));
                break;
            case BoosterType.Caps:
                // The pattern fails for a cap that was never made as well as for one that is
                // hidden.
                Assert.All(game.Car.GetComponentsInChildren<CapsBooster>(true), c => Assert.True(c.Worn is { ActiveSelf: true }));
                break;
        }

        // Level_1_2's formula is 40, 48 with the bronze medal: doubled by the booster.
        SetFlips(2);
        game.Parking.Complete();
        var window = Windows.Of(game).Completed!;
        game.Host.RunUntil(() => window.ControlsShown, 10f, "the completed window offers its way on");
        // 48 × 2 = 96; the label below must show the same amount.
        Assert.Equal(96, window.LastReward);
        Assert.Equal("+96", window.RewardLabel!.Text);
        Assert.True(window.BoosterBadge!.IsShown);
        Assert.Same(Offer.GetIcon(type), window.BoosterBadge.Icon!.Sprite);
        // Needed beside the line above, because two missing icons would also count as the same.
        Assert.NotNull(window.BoosterBadge.Icon.Sprite);
        // The booster lasts for one completed throw; after the win the controller holds none.
        Assert.Equal(BoosterType.None, Controller.CurrentBooster);
        Assert.Empty(game.Host.Errors);
    }
}
