namespace Lobcar.Game.Advertising;

// The game's names of the placements; the names the network and the reports get are settings
// (Settings/Services.json, advertisements.placements), looked up by these.
public sealed partial class AdManager
{
    public const string LEVEL_REWARD_X2_PLACE = "LEVEL_REWARD_X2_PLACE";
    public const string SKIN_FROM_ZONE_PLACE = "SKIN_FROM_ZONE_PLACE";
    public const string SKIN_FROM_SHOP_PLACE = "SKIN_FROM_SHOP_PLACE";
    public const string GET_FREE_COINS_PLACE = "GET_FREE_COINS_PLACE";
    public const string SKIP_LEVEL_PLACE = "SKIP_LEVEL_PLACE";
    public const string GET_BOOSTER_PLACE = "GET_BOOSTER_PLACE";
    public const string GET_MAGNETIC_BOOSTER = "GET_MAGNETIC_BOOSTER";
    public const string GET_MORE_KEYS = "GET_MORE_KEYS";
    public const string MISSIONS_REWARD_LOCAL_X3 = "MISSIONS_REWARD_LOCAL_X3";
    public const string MISSIONS_REWARD_X3_PLACE = "MISSIONS_REWARD_X3_PLACE";
    public const string DAILY_REWARD_X3_PLACE = "DAILY_REWARD_X3_PLACE";
    public const string INTERSTITIAL_PLACE = "INTERSTITIAL_PLACE";
}
