using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Progression;

/// <summary>
/// One chest of the chest window: closed until the player spends a key on it, then it shows what it
/// held, coins or (for the window's prize chest) the cosmetic on offer.
/// </summary>
public sealed class ChestItem : Behaviour
{
    /// <summary>What a chest holds.</summary>
    public enum RewardType
    {
        Money = 0,
        Skin = 1,
    }

    [SerializeField] private SceneObject? _chestObject;
    [SerializeField] private Label? _rewardTitle;
    [SerializeField] private SceneObject? _moneyRewardPanel;
    [SerializeField] private SceneObject? _skinRewardPanel;
    [SerializeField] private Image? _skinRewardIcon;

    private bool _skinItem;
    private ChestsWindow? _window;

    /// <summary>Opened in this showing of the window.</summary>
    public bool Opened { get; private set; }

    /// <summary>What the opened chest paid; 0 before it is opened or for the prize.</summary>
    public int Coins { get; private set; }

    public RewardType Content => _skinItem ? RewardType.Skin : RewardType.Money;

    /// <summary>Shows the closed chest; <paramref name="skinItem"/>: it holds the window's prize.</summary>
    public void Show(bool skinItem, ChestsWindow window)
    {
        _skinItem = skinItem;
        _window = window;
        _chestObject?.SetActive(true);
        if (_chestObject != null)
        {
            _chestObject.Transform.LocalScale = Vector3.Zero;
            _chestObject.Transform.TweenScale(1f, 0.2f);
        }
    }

    /// <summary>The chest's control: spends a key on a closed chest and pays what it holds.</summary>
    public void Open()
    {
        if (Opened || _window == null || Storage.Saves.Keys <= 0 || !_window.IsShown)
            return;
        Opened = true;
        Sounds.Instance?.PlaySound(Sounds.SoundType.OpenChest, 0.5f);
        Engine.Platform.Services.Haptics.Pulse(Engine.Platform.HapticPulse.Medium);
        _chestObject?.SetActive(false);
        if (_skinItem && _window.CurrentSkin is { Type: not Progression.RewardType.NONE } skin)
        {
            if (_skinRewardIcon != null)
            {
                _skinRewardIcon.Sprite = skin.Icon;
                _skinRewardIcon.Color = skin.IconColor;
            }
            Reveal(_skinRewardPanel);
            _window.PaySkin(skin);
        }
        else
        {
            Coins = ChestsWindow.Coins(Storage.Saves.InfinityZoneId, _window.NextShare());
            if (_rewardTitle != null)
                _rewardTitle.Text = "+" + xShrink.Shrink(Coins);
            Reveal(_moneyRewardPanel);
            Economy.AddMoney(Coins);
        }
        _window.UseKey();
    }

    /// <summary>Back to an unopened, hidden chest.</summary>
    public void Hide()
    {
        Opened = false;
        Coins = 0;
        _skinItem = false;
        _chestObject?.SetActive(false);
        _moneyRewardPanel?.SetActive(false);
        _skinRewardPanel?.SetActive(false);
    }

    private static void Reveal(SceneObject? panel)
    {
        if (panel == null)
            return;
        panel.SetActive(true);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.TweenScale(1f, 0.2f);
    }
}
