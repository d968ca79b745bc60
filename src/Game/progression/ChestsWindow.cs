using System.Collections;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Shop;
using Lobcar.Game.UI;

namespace Lobcar.Game.Progression;

/// <summary>
/// The chest window, opened after a level-completed window with three keys held: a grid of closed
/// chests, one key spent per chest opened. Each chest holds coins, except that one may hold a
/// cosmetic the player does not own yet (shown at the top while it is still to be found). With the
/// keys spent and chests still closed, three more keys can be had for a rewarded advertisement.
/// Every chest opened is on the disk at once, with its key and what it paid.
/// </summary>
public sealed class ChestsWindow : Window
{
    /// <summary>The chance of the prize assumes this many chests.</summary>
    public const int CHESTS = 9;

    /// <summary>Seconds between the chests' appearances.</summary>
    public const float SHOW_STEP = 0.1f;

    [SerializeField] private Image? _skinIcon;
    [SerializeField] private SceneObject? _skinPanel;
    [SerializeField] private SceneObject[] _keys = [];
    [SerializeField] private SceneObject? _keysPanel;
    [SerializeField] private SceneObject? _nextPanel;
    [SerializeField] private SceneObject? _closePanel;

    private ChestItem[] _allItems = [];
    private Random _random = new();

    /// <summary>This showing's prize; type <see cref="RewardType.NONE"/> when nothing is left to win.</summary>
    public RewardData CurrentSkin { get; private set; } = new() { Type = RewardType.NONE, Id = -1 };

    public IReadOnlyList<ChestItem> Chests
    {
        get
        {
            FindChests();
            return _allItems;
        }
    }

    /// <summary>The chests have all appeared.</summary>
    public bool Ready { get; private set; }

    public bool MoreKeysOffered => _nextPanel is { ActiveSelf: true };

    /// <summary>The coins a chest pays in zone counter <paramref name="zones"/> for a share r in [−0.5, 2]: base + r × base, base = 100 × zones + 100.</summary>
    public static int Coins(int zones, double share)
    {
        long b = (long)Math.Max(0, zones) * 100 + 100;
        return (int)Math.Clamp(b + (long)Math.Truncate(share * b), 0, int.MaxValue);
    }

    /// <summary>Uses <paramref name="random"/> for the prize chest and the coins (a test's fixed sequence).</summary>
    public void UseRandom(Random random) => _random = random;

    /// <summary>A uniform share in [−0.5, 2) for the next coin chest.</summary>
    public double NextShare() => -0.5 + 2.5 * _random.NextDouble();

    // The window is created switched off, so its chests are found on the first showing.
    private void FindChests()
    {
        if (_allItems.Length == 0)
            _allItems = SceneObject.GetComponentsInChildren<ChestItem>(includeInactive: true);
    }

    /// <summary>Draws this showing's prize and lets the chests appear one after another.</summary>
    public override void Show()
    {
        FindChests();
        CurrentSkin = RewardList.Instance?.GetRandomReward() ?? new RewardData { Type = RewardType.NONE, Id = -1 };
        bool prize = CurrentSkin.Type != RewardType.NONE;
        if (prize && _skinIcon != null)
        {
            _skinIcon.Sprite = CurrentSkin.Icon;
            _skinIcon.Color = CurrentSkin.IconColor;
        }
        _skinPanel?.SetActive(prize);
        foreach (var chest in _allItems)
            chest.Hide();
        Ready = false;
        RedrawKeys();
        OpenClosePanel(Storage.Saves.Keys <= 0);
        base.Show();
        StartCoroutine(ShowChests(prize ? _random.Next(CHESTS) : -1));
    }

    private IEnumerator ShowChests(int prizeIndex)
    {
        for (int i = 0; i < _allItems.Length; i++)
        {
            yield return new WaitForSeconds(SHOW_STEP);
            _allItems[i].Show(i == prizeIndex, this);
        }
        Ready = true;
        RedrawKeys();
    }

    /// <summary>A chest was opened: one key fewer; with none left, the offer of more keys (or only the close control).</summary>
    public void UseKey()
    {
        Storage.Saves.Keys = Math.Max(0, Storage.Saves.Keys - 1);
        Storage.Saves.SaveNow();
        RedrawKeys();
        if (Storage.Saves.Keys <= 0)
            OpenClosePanel(true);
    }

    /// <summary>Grants the prize found in a chest, owned and selected at once.</summary>
    public void PaySkin(RewardData skin)
    {
        string prefix = skin.Type switch
        {
            RewardType.COLOR => "color_",
            RewardType.CAR => "car_",
            RewardType.DRIVER => "driver_",
            _ => "trail_",
        };
        AM_Analytics.Instance?.SkinUnlock(ShopItem.SkinName(prefix, skin.Id), "random_key");
        RewardList.Instance?.OpenSkin(skin);
        Storage.Saves.HaveNewSkin = true;
        _skinPanel?.SetActive(false);
    }

    /// <summary>The offer's control: three more keys for a watched advertisement, while closed chests remain.</summary>
    public void GetAdditionalKeys()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        if (!MoreKeysOffered)
            return;
        AdManager.Instance?.ShowRewardedVideo(AdManager.GET_MORE_KEYS, () =>
        {
            Storage.Saves.Keys = 3;
            Storage.Saves.SaveNow();
            RedrawKeys();
            OpenClosePanel(false);
        });
    }

    /// <summary>Closes the window; the chests are closed again for its next showing, and the keys left are kept.</summary>
    public override void Hide()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        StopAllCoroutines();
        foreach (var chest in _allItems)
            chest.Hide();
        Storage.Saves.SaveNow();
        base.Hide();
    }

    private void RedrawKeys()
    {
        int keys = Storage.Saves.Keys;
        for (int i = 0; i < _keys.Length; i++)
            _keys[i]?.SetActive(i < keys);
    }

    // keysUsedUp: the keys panel gives way to the offer of more keys while closed chests remain, else to the close panel.
    private void OpenClosePanel(bool keysUsedUp)
    {
        bool closedLeft = Array.Exists(_allItems, static c => !c.Opened);
        _keysPanel?.SetActive(!keysUsedUp);
        _nextPanel?.SetActive(keysUsedUp && closedLeft);
        _closePanel?.SetActive(!(_keysPanel is { ActiveSelf: true }) && !(_nextPanel is { ActiveSelf: true }));
    }
}
