using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Shop;

namespace Lobcar.Game.Progression;

/// <summary>
/// The cosmetics won by finishing zones, one entry per zone in the order they are won, and the
/// random prize of a chest. Ownership lives in the shop's items; the list only keeps which entry
/// is the current target ("Current_Reward_Index", only ever growing), locks the entries not reached
/// yet in the shop with the level that wins them, and picks a random cosmetic the player lacks.
/// </summary>
public sealed class RewardList : Singleton<RewardList>
{
    /// <summary>Levels per zone: entry i is won at overall level 5 × (i + 1).</summary>
    public const int LEVELS_PER_ENTRY = 5;

    private const string CURRENT_REWARD_INDEX = "Current_Reward_Index";

    [SerializeField] private List<RewardData> _rewards = new();


    public List<RewardData> List => _rewards;

    /// <summary>The saved index of the current target; written at once.</summary>
    public static int CurrentRewardIndex
    {
        get => Prefs.GetInt(CURRENT_REWARD_INDEX, 0);
        set => Prefs.SetInt(CURRENT_REWARD_INDEX, value);
    }

    /// <summary>
    /// The first entry from the saved index on whose cosmetic is neither owned nor on offer; null
    /// when the list is used up. Reading it moves the saved index past the entries already had.
    /// </summary>
    public RewardData? CurrentReward
    {
        get
        {
            int index = CurrentRewardIndex;
            while (index < _rewards.Count && CheckRewardOpened(_rewards[index]))
                CurrentRewardIndex = ++index;
            return index < _rewards.Count ? _rewards[index] : null;
        }
    }

    /// <summary>The entry <see cref="CurrentReward"/> would give, without moving the saved index.</summary>
    public RewardData? PeekCurrentReward()
    {
        int index = CurrentRewardIndex;
        while (index < _rewards.Count && CheckRewardOpened(_rewards[index]))
            index++;
        return index < _rewards.Count ? _rewards[index] : null;
    }

    /// <summary>Tells the shop's pages which cosmetics are zone rewards and at which level; a colour stays for sale meanwhile, the others are locked.</summary>
    protected override void Awake()
    {
        var shop = ShopWindow.Current;
        int level = LEVELS_PER_ENTRY;
        foreach (var reward in _rewards)
        {
            switch (reward.Type)
            {
                case RewardType.COLOR:
                    shop?.ColorsTab?.SetRewardLevel(reward.Id, level, locked: false);
                    break;
                case RewardType.CAR:
                    shop?.CarsTab?.SetRewardLevel(reward.Id, level, locked: true);
                    break;
                case RewardType.DRIVER:
                    shop?.DriversTab?.SetRewardLevel(reward.Id, level, locked: true);
                    break;
                case RewardType.TRAIL:
                    shop?.TrailsTab?.SetRewardLevel(reward.Id, level, locked: true);
                    break;
            }
            level += LEVELS_PER_ENTRY;
        }
    }

    /// <summary>The entry's cosmetic is owned or on offer; a <see cref="RewardType.NONE"/> entry never is.</summary>
    public bool CheckRewardOpened(RewardData reward) => ItemOf(reward) is { } item && (item.Opened || item.Available);

    /// <summary>The shop item of a reward, or null for none or an id the page does not have.</summary>
    public static ShopItem? ItemOf(RewardData? reward)
    {
        if (reward == null)
            return null;
        return reward.Type switch
        {
            RewardType.COLOR => GetColorItem(reward.Id),
            RewardType.CAR => GetCarItem(reward.Id),
            RewardType.DRIVER => GetDriverItem(reward.Id),
            RewardType.TRAIL => GetTrailItem(reward.Id),
            _ => null,
        };
    }

    public static ColorItem? GetColorItem(int id) => ShopWindow.Current?.ColorsTab?.ItemAt(id);

    public static CarItem? GetCarItem(int id) => ShopWindow.Current?.CarsTab?.ItemAt(id);

    public static DriverItem? GetDriverItem(int id) => ShopWindow.Current?.DriversTab?.ItemAt(id);

    public static TrailsItem? GetTrailItem(int id) => ShopWindow.Current?.TrailsTab?.ItemAt(id);

    /// <summary>
    /// A random cosmetic the player does not own, of a random kind: never the calendar's car and
    /// driver, and never one whose id equals the saved reward index. Type <see cref="RewardType.NONE"/>
    /// (id −1) when nothing is left.
    /// </summary>
    public RewardData GetRandomReward()
    {
        var shop = ShopWindow.Current;
        var kinds = new List<int> { 0, 1, 2, 3, 4 };
        Notifications.Randomize(kinds, GameRandom.Shared);
        int currentIndex = CurrentRewardIndex;
        foreach (int kind in kinds)
        {
            IReadOnlyList<ShopItem> items = kind switch
            {
                0 => shop?.ColorsTab?.Items ?? [],
                1 => shop?.CarsTab?.Items ?? [],
                2 => shop?.DriversTab?.Items ?? [],
                3 => shop?.TrailsTab?.Items ?? [],
                _ => [],
            };
            var shuffled = items.ToList();
            Notifications.Randomize(shuffled, GameRandom.Shared);
            foreach (var item in shuffled)
            {
                if (item.Opened || item.SkinId == currentIndex)
                    continue;
                if (item is CarItem { IsDailyReward: true } || item is DriverItem { SkinId: DriverItem.DAILY_REWARD_ID })
                    continue;
                return new RewardData
                {
                    Type = (RewardType)kind,
                    Id = item.SkinId,
                    Icon = item.Icon?.Sprite,
                    IconColor = item is ColorItem && item.Icon != null ? item.Icon.Color : Color.White,
                };
            }
        }
        return new RewardData { Type = RewardType.NONE, Id = -1, IconColor = new Color(0f, 0f, 0f, 0f) };
    }

    /// <summary>Grants and selects the reward's cosmetic; an owned one stays as it is.</summary>
    public void OpenSkin(RewardData reward) => ItemOf(reward)?.ForceBuy();
}
