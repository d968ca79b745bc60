using System.Numerics;

namespace Lobcar.Game.View;

/// <summary>
/// The game as a player sees it, read only: the level on screen with its goals and parking, the aim
/// point, the car in flight, how the throw ended, the coins, the windows on screen and where their
/// controls sit. The autoplay bot plays from this alone and acts only by touching the screen.
/// Positions on the screen are pixels (origin bottom-left); times are game seconds. Reading it
/// changes nothing in the game and allocates nothing.
/// </summary>
public interface IGameView
{
    /// <summary>Game seconds since the start (slower under a reduced time scale).</summary>
    float Time { get; }

    /// <summary>Game seconds of the frame being run.</summary>
    float FrameSeconds { get; }

    /// <summary>Game seconds of one physics step.</summary>
    float PhysicsStepSeconds { get; }

    /// <summary>The screen's size, pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The level on screen; null while none is playable (no level, or one without its car, aim or parking).</summary>
    ViewedLevel? Level { get; }

    /// <summary>The aim of the level on screen; null without one.</summary>
    ViewedAim? Aim { get; }

    /// <summary>The car of the level on screen; null without one.</summary>
    ViewedCar? Car { get; }

    /// <summary>Whole flips counted in the throw on screen.</summary>
    int Flips { get; }

    /// <summary>What the throw on screen has collected and passed so far (all zero without a car).</summary>
    ViewedThrowCounts ThrowCounts { get; }

    /// <summary>Passengers still in the car of the throw on screen.</summary>
    int Passengers { get; }

    /// <summary>Passengers the throw on screen has lost so far.</summary>
    int PassengersLost { get; }

    /// <summary>How the throw on screen ended (the latest word on it); null while it goes on.</summary>
    ViewedThrowEnd? LastThrowEnd { get; }

    /// <summary>The coins the player holds, as the coin counter counts them.</summary>
    int Coins { get; }

    /// <summary>True while the story screen of a first start covers the level.</summary>
    bool StoryShown { get; }

    /// <summary>The centre of the story screen's close control while the story is shown.</summary>
    Vector2? StoryCloseControl { get; }

    /// <summary>The centre of the rating window's close control ("later") while the rating window is shown.</summary>
    Vector2? RatingCloseControl { get; }

    /// <summary>True while the window of a failed level is shown.</summary>
    bool FailShown { get; }

    /// <summary>The centre of the fail window's retry control while the window is shown.</summary>
    Vector2? RetryControl { get; }

    /// <summary>True while the level-completed window is on screen.</summary>
    bool CompletedShown { get; }

    /// <summary>The centre of the level-completed window's next control once the window has revealed it.</summary>
    Vector2? NextControl { get; }

    /// <summary>The centre of the level-completed window's free multiplied-reward control once the window has revealed it.</summary>
    Vector2? MultipliedRewardControl { get; }

    /// <summary>The centre of the level-completed window's skin-page control that goes on without an advertisement, while that page is shown.</summary>
    Vector2? SkinPageControl { get; }

    /// <summary>The level-completed window's controls lead to its skin page first.</summary>
    bool SkinPageFollows { get; }

    /// <summary>The centre of the menu's shop control while the menu is shown.</summary>
    Vector2? ShopControl { get; }

    /// <summary>True while the shop is on screen.</summary>
    bool ShopShown { get; }

    /// <summary>Index of the shop page on screen (colours, cars, drivers, trails), −1 while the shop is closed.</summary>
    int ShopPage { get; }

    /// <summary>The centre of the shop's tab of page <paramref name="page"/> while the shop is on screen.</summary>
    Vector2? ShopPageControl(int page);

    /// <summary>The centre of the cheapest tile on the page shown that is for sale for coins and that the coins pay for.</summary>
    Vector2? AffordableItemControl { get; }

    /// <summary>The centre of the purchase confirmation's yes control while it asks.</summary>
    Vector2? ShopConfirmControl { get; }

    /// <summary>The centre of the shop's close control while the shop is on screen.</summary>
    Vector2? ShopCloseControl { get; }

    /// <summary>The cosmetics selected, as "color 2, car 1, driver 0, trail 0".</summary>
    string Selection { get; }

    /// <summary>The centre of the in-play restart control while it can be pressed.</summary>
    Vector2? RestartControl { get; }

    /// <summary>The centre of the menu's booster offer while one is offered.</summary>
    Vector2? BoosterOfferControl { get; }

    /// <summary>The booster of the throw on screen by name ("Rush"); null without one.</summary>
    string? Booster { get; }

    /// <summary>The centre of the connection-error window's close control while that window is shown (no video could be shown).</summary>
    Vector2? ConnectionErrorCloseControl { get; }

    /// <summary>True while a rewarded advertisement covers the game (game time stands still meanwhile).</summary>
    bool AdvertisementShown { get; }

    /// <summary>The centre of the fail window's skip control (a level skipped for an advertisement) while it is shown.</summary>
    Vector2? SkipControl { get; }

    /// <summary>The centre of the level-completed window's multiplied reward for an advertisement once the window has revealed it.</summary>
    Vector2? AdvertisedRewardControl { get; }

    /// <summary>True while the missions window covers the menu.</summary>
    bool MissionsShown { get; }

    /// <summary>The centre of the missions window's close control while the window waits to be closed (no offer open).</summary>
    Vector2? MissionsCloseControl { get; }

    /// <summary>While the missions window is shown, the get control of its first completed, unclaimed mission.</summary>
    Vector2? MissionGetControl { get; }

    /// <summary>While the missions window offers a claim tripled, its control that takes the single reward.</summary>
    Vector2? MissionSingleClaimControl { get; }

    /// <summary>While the missions window offers the day bonus, its control that takes the bonus as it is.</summary>
    Vector2? MissionBonusControl { get; }

    /// <summary>True while the daily reward calendar covers the menu (it opens by itself at a start with a day's reward due).</summary>
    bool DailyRewardShown { get; }

    /// <summary>While the calendar is shown, its control that takes today's reward as it is, or its close control when none is due.</summary>
    Vector2? DailyRewardControl { get; }

    /// <summary>True while the chest window covers the menu.</summary>
    bool ChestsShown { get; }

    /// <summary>The centre of the chest window's close control once its chests have appeared.</summary>
    Vector2? ChestsCloseControl { get; }

    /// <summary>The centre of a closed chest while the chest window is shown, its chests have appeared and a key is held.</summary>
    Vector2? ClosedChestControl { get; }
}
