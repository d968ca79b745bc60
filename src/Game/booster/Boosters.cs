using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;

namespace Lobcar.Game.Booster;

/// <summary>
/// The booster offer in the menu: one of the four boosters at a time, in the controller's rotation,
/// from the fourth level on. The very first offer is the rainbow streak, free; every later one costs a
/// rewarded advertisement (its mark shows then). Taking it starts the booster on the car and puts the
/// offer away for this throw.
/// </summary>
public sealed class Boosters : Singleton<Boosters>
{
    /// <summary>The stored flag of the free first booster: 1 until it is taken.</summary>
    public const string FIRST_BOOSTER_KEY = "FirstBooster";

    /// <summary>Levels (overall, from 0) before this one offer no booster.</summary>
    public const int FIRST_OFFER_LEVEL = 3;

    /// <summary>The offer controls, element i for booster type i + 1; the second child of each holds its icon.</summary>
    [SerializeField] private SceneObject?[] _buttons = [];

    /// <summary>Shown when taking the offer costs an advertisement.</summary>
    [SerializeField] private SceneObject? _adIcon;

    /// <summary>The line under the offer telling what a booster brings.</summary>
    [SerializeField] private SceneObject? _rewardHint;

    /// <summary>The booster on offer; None until one is offered.</summary>
    public BoosterType CurrentBooster { get; private set; }

    /// <summary>The free first booster has not been taken yet.</summary>
    public static bool FirstBooster
    {
        get => Prefs.GetInt(FIRST_BOOSTER_KEY, 1) == 1;
        set => Prefs.SetInt(FIRST_BOOSTER_KEY, value ? 1 : 0);
    }

    /// <summary>The offer's control on screen, if one is.</summary>
    public SceneObject? ShownButton
    {
        get
        {
            foreach (var button in _buttons)
            {
                if (button != null && button.ActiveInHierarchy)
                    return button;
            }
            return null;
        }
    }

    /// <summary>Whether taking the offer on screen costs an advertisement.</summary>
    public bool CostsAdvertisement => _adIcon is { ActiveSelf: true };

    /// <summary>Offers <paramref name="value"/> (the rainbow streak while the free first booster waits); nothing in the first levels.</summary>
    public void Show(BoosterType value)
    {
        if (Storage.Saves.InfinityLocationId < FIRST_OFFER_LEVEL)
            return;
        bool free = FirstBooster;
        _adIcon?.SetActive(!free);
        HideButtons();
        _rewardHint?.SetActive(true);
        var offered = free ? BoosterType.NyanCat : value;
        int index = (int)offered - 1;
        if (index >= 0 && index < _buttons.Length)
            _buttons[index]?.SetActive(true);
        CurrentBooster = offered;
    }

    /// <summary>The offer's control: the free first booster at once, any later one for a rewarded advertisement.</summary>
    public void Activate()
    {
        if (CurrentBooster == BoosterType.None || ShownButton == null)
            return;
        if (FirstBooster)
        {
            ForceActiveLast();
            HideOffer();
            FirstBooster = false;
            return;
        }
        var taken = CurrentBooster;
        AdManager.Instance?.ShowRewardedVideo(AdManager.GET_BOOSTER_PLACE, () =>
        {
            // The offer may have gone with its level while the advertisement ran.
            if (!Alive(this) || CurrentBooster != taken)
                return;
            GA_Analytics.StartBooster(taken);
            FB_Analytics.StartBooster(taken);
            ForceActiveLast();
            HideOffer();
        });
    }

    /// <summary>Starts the booster on offer on the current car.</summary>
    public void ForceActiveLast()
    {
        if (BoosterController.Instance is not { } controller)
            return;
        controller.ActivateBooster(CurrentBooster);
        controller.StartBoosters();
    }

    /// <summary>The icon of <paramref name="value"/>'s offer control (the rainbow streak's for anything but the other three).</summary>
    public Sprite? GetIcon(BoosterType value)
    {
        int index = value switch
        {
            BoosterType.Rush => 1,
            BoosterType.Popcorn => 2,
            BoosterType.Caps => 3,
            _ => 0,
        };
        if (index >= _buttons.Length || _buttons[index] is not { } button || button.Transform.ChildCount < 2)
            return null;
        return button.Transform.GetChild(1).SceneObject.GetComponent<Image>()?.Sprite;
    }

    private void HideButtons()
    {
        foreach (var button in _buttons)
            button?.SetActive(false);
    }

    private void HideOffer()
    {
        HideButtons();
        _rewardHint?.SetActive(false);
        _adIcon?.SetActive(false);
    }
}
