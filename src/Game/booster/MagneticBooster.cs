using Lobcar.Engine.Animation;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;

namespace Lobcar.Game.Booster;

/// <summary>
/// The magnet button of the in-play overlay, shown on the bonus level only: bought for a rewarded
/// advertisement watched to its end, it starts the coin magnet and goes away. The magnet does not
/// double the reward.
/// </summary>
public sealed class MagneticBooster : Singleton<MagneticBooster>
{
    /// <summary>Seconds the button takes to fade in or out.</summary>
    public const float FADE_SECONDS = 0.2f;

    private CanvasGroup? _group;
    private bool _shown;

    /// <summary>The button is offered (it fades in or is on screen).</summary>
    public bool IsShown => _shown;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        if (_shown)
            return;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Group.Alpha = 0f;
    }

    /// <summary>Offers the button (<paramref name="value"/>) or takes it away.</summary>
    public void Show(bool value)
    {
        _shown = value;
        var group = Group;
        group.Interactable = value;
        group.BlocksRaycasts = value;
        World.Tweens.Kill(group);
        group.TweenAlpha(value ? 1f : 0f, FADE_SECONDS);
        if (GetComponent<Animator>() is { } animator)
            animator.Enabled = value;
        foreach (var child in Transform.Children)
            child.SceneObject.SetActive(value);
    }

    /// <summary>The button's control: the magnet for a rewarded advertisement watched to its end.</summary>
    public void BoosterStart()
    {
        if (!_shown)
            return;
        AdManager.Instance?.ShowRewardedVideo(AdManager.GET_MAGNETIC_BOOSTER, () =>
        {
            if (!Alive(this) || !_shown)
                return;
            CoinsMagnet.Instance?.StartMagnetic();
            Show(false);
            GA_Analytics.StartBooster(BoosterType.Magnetic);
            FB_Analytics.StartBooster(BoosterType.Magnetic);
        });
    }
}
