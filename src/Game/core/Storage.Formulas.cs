namespace Lobcar.Game.Core;

public static partial class Storage
{
    /// <summary>
    /// The coin reward of a level, the steps the level-completed window takes on it, and the prices
    /// of cosmetic items. Pure arithmetic: nothing here reads or changes the saved state.
    /// </summary>
    public static class Formulas
    {
        public const float BRONZE_REWARD_MULT = 0.2f;
        public const float SILVER_REWARD_MULT = 0.3f;
        public const float GOLD_REWARD_MULT = 0.4f;

        /// <summary>A throw made with a booster pays this many times the formula.</summary>
        public const int BOOSTER_REWARD_MULT = 2;

        /// <summary>Share of the reward a perfect or on-fire parking adds.</summary>
        public const float PARKING_BONUS_MULT = 0.2f;

        /// <summary>The multiplied reward the level-completed window offers is this many times the reward.</summary>
        public const int LEVEL_REWARD_MULT = 3;

        /// <summary>
        /// Coins for completing a level: (zone + level) × 10 + 10, then for each reached goal in order
        /// the goal's share of the reward so far (truncated), so the bonuses compound. Zone 1, level 2
        /// with all three goals: 40 → 48 → 62 → 86.
        /// </summary>
        public static int LevelReward(int zone, int level, IReadOnlyList<IFlipGoal?>? medals)
        {
            int reward = (zone + level) * 10 + 10;
            if (medals == null)
                return reward;
            for (int i = 0; i < medals.Count; i++)
            {
                var medal = medals[i];
                if (medal is { Reached: true })
                    reward += (int)(float)(LevelRewardGoalMult(medal.Type) * reward);
            }
            return reward;
        }

        /// <summary>The share of the reward a reached goal adds; a value outside the three medals counts as gold.</summary>
        public static float LevelRewardGoalMult(MedalType medal) => medal switch
        {
            MedalType.Bronze => BRONZE_REWARD_MULT,
            MedalType.Silver => SILVER_REWARD_MULT,
            _ => GOLD_REWARD_MULT,
        };

        /// <summary>The reward after the booster step: doubled when a booster was used in the throw.</summary>
        public static int BoosterReward(int reward, bool boosterUsed) =>
            boosterUsed ? reward * BOOSTER_REWARD_MULT : reward;

        /// <summary>
        /// The bonus of a perfect or on-fire parking, taken from the reward after the booster step:
        /// a fifth of it, rounded to the nearest coin (72 gives 14). A normal parking earns none.
        /// </summary>
        public static int ParkingBonus(int reward) => (int)MathF.Round(reward * PARKING_BONUS_MULT);

        /// <summary>What the double-reward controls show for a reward; a sum past the range of an int stays at its edge.</summary>
        public static int OfferedReward(int reward) => (int)Math.Clamp((long)reward * LEVEL_REWARD_MULT, int.MinValue, int.MaxValue);

        public static int CarCost(int skinId) => 1000 * skinId + 1000;

        public static int DriverCost(int skinId) => 1600 * skinId + 1600;

        public static int TrailCost(int skinId) => 2100 * skinId + 2100;
    }
}
