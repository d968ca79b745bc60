using System.Collections;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;
using Lobcar.Engine.UI;
using Lobcar.Game.Advertising;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Game.Shop;

/// <summary>
/// The shop: four pages of cosmetics (colours, cars, drivers, trails), the confirmation of a coin
/// purchase, a short note when the coins are too few and a rewarded advertisement for free coins.
/// It is also the catalogue the car is dressed from: each page's current choice.
/// </summary>
public sealed class ShopWindow : Window
{
    /// <summary>Coins a watched free-coins advertisement pays.</summary>
    public const int FREE_COINS = 1000;

    /// <summary>Seconds the note about too few coins stays.</summary>
    public const float NOTICE_SECONDS = 1.5f;

    public ColorsTab? ColorsTab;
    public CarsTab? CarsTab;
    public TrailsTab? TrailsTab;
    public DriversTab? DriversTab;

    [SerializeField] private Toggle? _colorTab;
    [SerializeField] private SceneObject? _buyPopupPanel;
    [SerializeField] private Label? _popupCost;
    [SerializeField] private Image? _popupIcon;
    [SerializeField] private SceneObject? _notice;

    private Action? _popupYesCallback;
    private Routine? _noticeRoutine;
    private bool _tabsLoaded;

    /// <summary>The shop of the running game, through the window registry.</summary>
    public static ShopWindow? Current => Interface.Instance?.Windows.Skins;

    /// <summary>The confirmation of a purchase is on screen.</summary>
    public bool PopupShown => _buyPopupPanel is { ActiveSelf: true };

    /// <summary>The note about too few coins is on screen.</summary>
    public bool NoticeShown => _notice is { ActiveSelf: true };

    /// <summary>Builds the tiles of the four pages (colours, cars, drivers, trails); later calls do nothing.</summary>
    public void LoadTabs()
    {
        while (LoadNextTab())
        {
        }
    }

    /// <summary>Builds the tiles of the next page, in the order colours, cars, drivers, trails, that has none yet; false when every page has them.</summary>
    public bool LoadNextTab()
    {
        if (_tabsLoaded)
            return false;
        if (ColorsTab is { Loaded: false } colors)
            colors.LoadItems();
        else if (CarsTab is { Loaded: false } cars)
            cars.LoadItems();
        else if (DriversTab is { Loaded: false } drivers)
            drivers.LoadItems();
        else if (TrailsTab is { Loaded: false } trails)
            trails.LoadItems();
        else
            _tabsLoaded = true;
        return !_tabsLoaded;
    }

    /// <summary>Opens the shop on the colour page, in place of the menu and the in-play overlay; the new-item badge goes.</summary>
    public override void Show()
    {
        LoadTabs();
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        var windows = Interface.Instance?.Windows;
        windows?.Menu?.Hide();
        windows?.Game?.SceneObject.SetActive(false);
        Storage.Saves.HaveNewSkin = false;
        Storage.Saves.Save();
        _buyPopupPanel?.SetActive(false);
        _notice?.SetActive(false);
        SetShown(true);
        if (_colorTab != null)
        {
            _colorTab.IsOn = true;
            _colorTab.Select();
        }
        // The colour toggle may have been on already, when turning it on announces nothing.
        GetComponentInChildren<ShopTabs>(includeInactive: true)?.Selected();
    }

    /// <summary>Closes the shop; the menu and the in-play overlay come back.</summary>
    public override void Hide()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        _popupYesCallback = null;
        var windows = Interface.Instance?.Windows;
        windows?.Menu?.Show();
        windows?.Game?.Show(true);
        SetShown(false);
    }

    /// <summary>The free-coins control: a watched advertisement pays <see cref="FREE_COINS"/> coins, on the disk at once.</summary>
    public void GetFreeCoins()
    {
        AdManager.Instance?.ShowRewardedVideo(AdManager.GET_FREE_COINS_PLACE, static () =>
        {
            Economy.AddMoney(FREE_COINS);
            Storage.Saves.SaveNow();
        });
    }

    /// <summary>Asks before a purchase: the yes control runs <paramref name="callback"/>.</summary>
    public void ShowPopup(Action? callback)
    {
        _popupYesCallback = callback;
        _buyPopupPanel?.SetActive(true);
    }

    /// <summary>Asks before buying <paramref name="item"/>, with its picture and price.</summary>
    public void ShowPopup(ShopItem item)
    {
        if (_popupCost != null)
            _popupCost.Text = xShrink.Shrink(item.Cost);
        if (_popupIcon != null && item.Icon != null)
        {
            _popupIcon.Sprite = item.Icon.Sprite;
            _popupIcon.Color = item.Icon.Color;
        }
        ShowPopup(item.Buy);
    }

    /// <summary>The confirmation's yes control: the purchase, then the panel closes.</summary>
    public void BuySkin()
    {
        var callback = _popupYesCallback;
        _popupYesCallback = null;
        callback?.Invoke();
        HidePopup();
    }

    /// <summary>The confirmation's no control.</summary>
    public void HidePopup()
    {
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
        _popupYesCallback = null;
        _buyPopupPanel?.SetActive(false);
    }

    /// <summary>Shows the translation of <paramref name="key"/> over the shop for a moment (why a purchase did not happen).</summary>
    public void ShowNotice(string key)
    {
        if (_notice == null)
            return;
        if (_notice.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            Localization.ChangeFont(label);
            label.Text = Localization.GetTranslate(key);
        }
        _notice.SetActive(true);
        if (_noticeRoutine != null)
            StopCoroutine(_noticeRoutine);
        _noticeRoutine = StartCoroutine(HideNoticeLater());
    }

    private IEnumerator HideNoticeLater()
    {
        yield return new WaitForSecondsRealtime(NOTICE_SECONDS);
        _notice?.SetActive(false);
        _noticeRoutine = null;
    }
}
