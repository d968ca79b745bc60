using System.Numerics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Progression;

/// <summary>One day of the daily calendar: coins, a driver or a car, shown as claimed, today's or still to come.</summary>
public sealed class DailyRewardItem : Behaviour
{
    public enum RewardType
    {
        Money = 0,
        Human = 1,
        Car = 2,
    }

    public enum Status
    {
        Claimed = 0,
        Current = 1,
        Future = 2,
    }

    /// <summary>Scale of today's tile.</summary>
    public const float CURRENT_SCALE = 1.1f;

    [SerializeField] private RewardType _rewardType;
    [SerializeField] private int _rewardValue;
    [SerializeField] private UIEffect? _icon;
    [SerializeField] private Label? _costValue;
    [SerializeField] private SceneObject? _lockedPanel;
    [SerializeField] private SceneObject? _claimedMark;

    private Outline? _myOutline;
    private UIEffect[]? _iconParts;

    public RewardType MyType => _rewardType;

    public int RewardValue => _rewardValue;

    /// <summary>The status the tile was last shown in.</summary>
    public Status Shown { get; private set; } = Status.Future;

    /// <summary>Shows the day as <paramref name="status"/>.</summary>
    public void Launch(Status status)
    {
        Shown = status;
        _myOutline ??= GetComponent<Outline>();
        ShowValue();
        // The picture and the parts drawn on it grey together.
        _iconParts ??= _icon == null ? [] : _icon.SceneObject.GetComponentsInChildren<UIEffect>(includeInactive: true);
        foreach (var part in _iconParts)
            part.EffectFactor = status == Status.Future ? 1f : 0f;
        _lockedPanel?.SetActive(status == Status.Future);
        _claimedMark?.SetActive(status == Status.Claimed);
        Transform.LocalScale = status == Status.Current ? new Vector3(CURRENT_SCALE, CURRENT_SCALE, 1f) : Vector3.One;
        if (_myOutline != null)
            _myOutline.Enabled = status == Status.Current;
        if (status == Status.Claimed && _costValue != null)
        {
            Localization.ChangeFont(_costValue);
            _costValue.Text = Localization.GetTranslate("claimed");
        }
    }

    // Coins show their amount; a driver or a car its kind.
    private void ShowValue()
    {
        if (_costValue == null)
            return;
        Localization.ChangeFont(_costValue);
        _costValue.Text = _rewardType switch
        {
            RewardType.Money => xShrink.Shrink(_rewardValue),
            RewardType.Human => Localization.GetTranslate("reward_driver"),
            _ => Localization.GetTranslate("reward_car"),
        };
    }
}
