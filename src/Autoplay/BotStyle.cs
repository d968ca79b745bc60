namespace Lobcar.Autoplay;

/// <summary>How the bot throws. The default plays like a careful player: on the parking, the level's minimum flips, landing upright.</summary>
public sealed record BotStyle
{
    public static readonly BotStyle Careful = new();

    /// <summary>Where along the track to put the aim point; null aims at the middle of the parking.</summary>
    public float? AimZ { get; init; }

    /// <summary>Whole flips to spin; null spins the level's minimum (0 throws without spinning).</summary>
    public int? Flips { get; init; }

    /// <summary>How far from upright (degrees, in the spin's direction) the car is when the finger lifts.</summary>
    public float ReleaseTilt { get; init; }

    /// <summary>Keeps the finger down until the throw ends, the car still spinning as it lands.</summary>
    public bool HoldUntilLanding { get; init; }

    /// <summary>
    /// After a win on the last level to play, stops with the level-completed window open and that
    /// level still on screen, to be looked at; its report then carries no reward.
    /// </summary>
    public bool KeepLastLevel { get; init; }

    /// <summary>
    /// Takes what advertisements and boosters offer, as a player who likes them would: the booster on
    /// offer before each throw, the skip of a failed level and the multiplied reward of a won one, each
    /// watching the advertisement it costs to its end. Off by default.
    /// </summary>
    public bool UseOffers { get; init; }

    /// <summary>
    /// Spends the coins in the shop before each throw, through its window as a player would: every
    /// page in turn, the cheapest cosmetic the coins pay for first, each purchase confirmed. The
    /// reports then name the selection. Off by default.
    /// </summary>
    public bool UseShop { get; init; }

    /// <summary>
    /// Claims the completed missions (the single reward, and the day bonus) when the missions window
    /// opens, and opens chests while keys last when the chest window opens, before closing them; the
    /// reports then count both. Without it the bot only closes those windows.
    /// </summary>
    public bool TakeRewards { get; init; }
}
