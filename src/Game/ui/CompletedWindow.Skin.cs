using System.Globalization;
using System.Numerics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Progression;
using Lobcar.Game.Shop;

namespace Lobcar.Game.UI;

// The skin page: the progress towards the zone's cosmetic, a fifth per location, and at the
// zone's last location the cosmetic won, offered in the shop and taken at once for an advertisement.
public sealed partial class CompletedWindow
{
    /// <summary>Share of the zone's reward each location fills.</summary>
    public const float SKIN_STEP = 0.2f;

    /// <summary>Seconds the bar takes to fill its step.</summary>
    public const float SKIN_FILL_SECONDS = 1f;

    /// <summary>The bar moves this much between two haptic ticks.</summary>
    public const float SKIN_TICK_STEP = 0.02f;

    [SerializeField] private SceneObject? _skinPanel;
    [SerializeField] private Image? _skinProgress;
    [SerializeField] private Image? _skinIcon;
    [SerializeField] private SceneObject? _newSkinShine;
    [SerializeField] private SceneObject? _firstNewPreview;
    [SerializeField] private Label? _newSkinLabel;
    [SerializeField] private Label? _skinProgressPercents;
    [SerializeField] private SceneObject? _skinPreviewRoot;
    [SerializeField] private SceneObject? _skinProgressRoot;
    [SerializeField] private Image? _skinPreview;
    [SerializeField] private SceneObject? _skinLostSkin;
    [SerializeField] private SceneObject? _skinNextLevel;
    [SerializeField] private SceneObject? _skinGet;

    private RewardData? _tempReward;
    private float _lastTickFill;

    /// <summary>The skin page is on screen.</summary>
    public bool SkinPageShown => IsShown && _skinPanel is { ActiveSelf: true };

    /// <summary>The reward the skin page shows, or null.</summary>
    public RewardData? SkinReward => _tempReward;

    /// <summary>The skin page's control that goes on without an advertisement (next, or no thanks once a cosmetic is won).</summary>
    public SceneObject? SkinPageOnward => _skinNextLevel is { ActiveSelf: true } ? _skinNextLevel : _skinLostSkin;

    /// <summary>The reward page leads on to the skin page (a zone reward waits).</summary>
    public bool SkinPageFollows => IsShown && !SkinPageShown && RewardList.Instance?.PeekCurrentReward() != null;

    /// <summary>The reward page's next control: the skin page follows when a zone reward waits, else the level ends.</summary>
    public void Next()
    {
        if (!IsShown)
            return;
        if (SkinPageShown)
            Hide();
        else
            ShowSkinProgress();
    }

    /// <summary>Opens the window straight on its skin page, the reward already priced.</summary>
    public void ForceShowSkin()
    {
        SetUp();
        SetShown(true);
        if (_background != null)
        {
            World.Tweens.Kill(_background);
            _background.Color = _backColor.WithAlpha(0f);
            _background.TweenColor(_backColor, BACKGROUND_FADE);
        }
        ShowSkinProgress();
    }

    /// <summary>
    /// Shows the progress towards the current zone reward; at the zone's last location the bar fills,
    /// the cosmetic is offered in the shop and can be taken at once. With no reward left the level ends.
    /// </summary>
    public void ShowSkinProgress()
    {
        _tempReward = RewardList.Instance?.CurrentReward;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        if (_tempReward == null)
        {
            Hide();
            return;
        }
        int location = Storage.Saves.LocationId;
        float from = location * SKIN_STEP;
        float to = (location + 1) * SKIN_STEP;
        if (_skinProgress != null)
            _skinProgress.FillAmount = from;
        ShowPercent(from);

        bool won = to >= 0.99f;
        _normalPanel?.SetActive(false);
        _skinPanel?.SetActive(true);
        if (_newSkinLabel != null)
        {
            // The heading announces a new skin only when this level wins it; before, the page
            // shows the way towards the next one.
            Localization.ChangeFont(_newSkinLabel);
            _newSkinLabel.Text = Localization.GetTranslate(won ? "new_skin" : "next_skin");
        }
        if (_newSkinShine != null)
            _newSkinShine.Transform.LocalScale = Vector3.One;
        _skinPreview?.SceneObject.SetActive(true);
        _firstNewPreview?.SetActive(false);
        _skinProgressRoot?.SetActive(true);
        _skinPreviewRoot?.SetActive(false);
        if (_skinProgressRoot != null)
            _skinProgressRoot.Transform.LocalScale = Vector3.One;
        if (_skinPreviewRoot != null)
            _skinPreviewRoot.Transform.LocalScale = Vector3.One;

        var item = RewardList.ItemOf(_tempReward);
        if (item?.Icon is { } icon)
        {
            ShowPicture(_skinProgress, icon);
            // Behind the filling picture the whole one, dimmed.
            var back = _skinProgressRoot?.GetComponent<Image>();
            ShowPicture(back, icon);
            if (back != null)
                back.Color = back.Color.WithAlpha(0.3f);
        }

        if (won && item != null)
        {
            ShowPicture(_skinIcon, item.Icon);
            item.Available = true;
            if (_tempReward.Type == RewardType.COLOR)
            {
                // The list moves past the colour, which stays a coin purchase in the shop.
                _ = RewardList.Instance?.CurrentReward;
                item.Available = false;
            }
            item.Redraw();
            Storage.Saves.HaveNewSkin = true;
        }
        _skinLostSkin?.SetActive(won);
        _skinGet?.SetActive(won);
        _skinNextLevel?.SetActive(!won);

        if (_skinProgress == null)
            return;
        World.Tweens.Kill(_skinProgress);
        _lastTickFill = to;
        _skinProgress.TweenFill(to, SKIN_FILL_SECONDS).OnUpdate(OnFillStep).OnComplete(() =>
        {
            if (_skinProgress.FillAmount >= 0.99f)
                RevealWonSkin();
        });
    }

    private void OnFillStep()
    {
        if (_skinProgress == null)
            return;
        float fill = _skinProgress.FillAmount;
        ShowPercent(fill);
        if (MathF.Abs(fill - _lastTickFill) >= SKIN_TICK_STEP)
        {
            _lastTickFill = fill;
            Services.Haptics.Pulse(HapticPulse.Light);
        }
    }

    private void RevealWonSkin()
    {
        if (_skinProgressRoot == null || _skinPreviewRoot == null)
            return;
        _skinProgressRoot.Transform.TweenScale(0f, 0.25f).OnComplete(() =>
        {
            ShowPercent(_skinProgress?.FillAmount ?? 1f);
            _skinProgressRoot.SetActive(false);
            _skinPreviewRoot.SetActive(true);
            _skinPreviewRoot.Transform.LocalScale = Vector3.Zero;
            Sounds.Instance?.PlaySound(Sounds.SoundType.NewSkin, 1f);
            Storage.Saves.LastCompletedZone = Storage.Saves.ZoneId;
            _skinPreviewRoot.Transform.TweenScale(1f, 0.25f).OnComplete(() => Services.Haptics.Pulse(HapticPulse.Success));
        });
    }

    /// <summary>The skin page's take control: the cosmetic won, owned and selected for a rewarded advertisement watched to its end.</summary>
    public void Open()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        AdManager.Instance?.ShowRewardedVideo(AdManager.SKIN_FROM_ZONE_PLACE, () =>
        {
            if (!Alive(this) || !IsShown)
                return;
            var reward = _tempReward;
            if (RewardList.ItemOf(reward) is { } item && reward != null)
            {
                item.Opened = true;
                item.Redraw();
                if (item is CarItem car)
                    ShopWindow.Current?.ColorsTab?.ItemAt(car.ColorSkinId)?.ForceBuy();
                item.Select();
                string prefix = reward.Type switch
                {
                    RewardType.COLOR => "color_",
                    RewardType.CAR => "car_",
                    RewardType.DRIVER => "driver_",
                    _ => "trail_",
                };
                AM_Analytics.Instance?.SkinUnlock(ShopItem.SkinName(prefix, reward.Id), "specific_ads");
            }
            Storage.Saves.HaveNewSkin = true;
            Storage.Saves.Save();
            Hide();
        });
    }

    private void ShowPercent(float fill)
    {
        if (_skinProgressPercents != null)
            _skinProgressPercents.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", Math.Round(fill * 100f, MidpointRounding.ToEven));
    }

    private static void ShowPicture(Image? target, Image? icon)
    {
        if (target == null || icon == null)
            return;
        target.Sprite = icon.Sprite;
        target.Color = icon.Color;
    }

    // The reward page comes back for the next showing.
    private void ResetSkinPage()
    {
        _skinPanel?.SetActive(false);
        _tempReward = null;
    }
}
