using System.Globalization;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Storage;
using Lobcar.Engine.UI;
using Lobcar.Game.Analytics;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.UI;

namespace Lobcar.Game.Shop;

/// <summary>
/// The tile of one cosmetic on a shop page: it shows the cosmetic's picture and state, keeps its
/// ownership ("{kind}_{id}_Opened") and availability ("{kind}_{id}_Available") in the preference
/// store, buys it, selects it and announces a new selection through its kind's game event. Item 0 of
/// every kind is owned from the first start. A purchase or a grant reaches the disk before the call
/// returns, so a game killed a moment later keeps it.
/// </summary>
public abstract class ShopItem : Behaviour
{
    [SerializeField] private Image? _icon;
    [SerializeField] private SceneObject? _locked;
    [SerializeField] private SceneObject? _video;
    [SerializeField] private Label? _costTitle;
    [SerializeField] private SceneObject? _lockedPanel;
    [SerializeField] private SceneObject? _selectedMark;

    private Outline? _selectorRect;
    private UIEffect? _hiddenEffect;
    private float _hiddenFactor = 1f;
    private Engine.Rendering.Color _costColor = Engine.Rendering.Color.White;

    /// <summary>The word on the lock of a cosmetic that only a chest gives.</summary>
    public const string CHEST_KEY = "chest";

    /// <summary>The price's colour while the coins are too few for it.</summary>
    public static readonly Engine.Rendering.Color TooDearColor = new(1f, 0.42f, 0.38f);
    private int _keysFor;
    private string? _openedKey;
    private string? _availableKey;

    /// <summary>Index of the cosmetic in its page's list; the value stored in the selection.</summary>
    public int SkinId { get; private set; }

    /// <summary>A zone reward not reached yet: shown with <see cref="Level"/>, not for sale. Rebuilt at every start by the reward list.</summary>
    public bool IsLocked;

    /// <summary>The overall level at which a locked cosmetic is won.</summary>
    public int Level;

    /// <summary>The picture of the cosmetic.</summary>
    public Image? Icon => _icon;

    /// <summary>The prefix of the saved keys ("Car", "Skin", "Trails", "Driver").</summary>
    protected abstract string KeyKind { get; }

    /// <summary>The prefix of the skin name in the unlock report.</summary>
    protected abstract string ReportPrefix { get; }

    /// <summary>The coin price.</summary>
    public abstract int Cost { get; }

    /// <summary>The saved selection of this kind.</summary>
    protected abstract int Selection { get; set; }

    /// <summary>Raises this kind's selection event.</summary>
    protected abstract void RaiseChanged();

    protected abstract void Subscribe(Action redraw);

    protected abstract void Unsubscribe(Action redraw);

    /// <summary>The translation key of the calendar day that gives this cosmetic, or null when it is for sale.</summary>
    public virtual string? DailyRewardDay => null;

    /// <summary>The cosmetic greys out while it is not owned.</summary>
    protected virtual bool HasHiddenLook => true;

    /// <summary>The item can be bought for coins now (enough coins or not).</summary>
    public abstract bool ForSale { get; }

    /// <summary>The item can be taken for a rewarded advertisement now.</summary>
    public virtual bool ForVideo => false;

    public bool Opened
    {
        get => Prefs.GetInt(OpenedKey, SkinId == 0 ? 1 : 0) == 1;
        set => Prefs.SetInt(OpenedKey, value ? 1 : 0);
    }

    public bool Available
    {
        get => Prefs.GetInt(AvailableKey, 0) == 1;
        set => Prefs.SetInt(AvailableKey, value ? 1 : 0);
    }

    /// <summary>This item is the selected one of its kind.</summary>
    public bool IsSelected => Selection == SkinId;

    // The keys are made once per item: the level-completed window asks for the next reward every frame it shows.
    private string OpenedKey => _keysFor == SkinId && _openedKey != null ? _openedKey : MakeKeys().Opened;

    private string AvailableKey => _keysFor == SkinId && _availableKey != null ? _availableKey : MakeKeys().Available;

    private (string Opened, string Available) MakeKeys()
    {
        _keysFor = SkinId;
        _openedKey = Key("Opened");
        _availableKey = Key("Available");
        return (_openedKey, _availableKey);
    }

    private string Key(string what) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", KeyKind, SkinId, what);

    /// <summary>Sets the item up for the cosmetic at <paramref name="skinId"/>; called once by its page.</summary>
    public ShopItem Launch(int skinId)
    {
        SkinId = skinId;
        _hiddenEffect = HasHiddenLook ? _icon?.GetComponent<UIEffect>() : null;
        // How grey the not-owned look is belongs to the tile: a trail keeps some of its colours,
        // which are all that tells one trail from another.
        if (_hiddenEffect != null)
            _hiddenFactor = _hiddenEffect.EffectFactor;
        OnLaunch();
        if (_costTitle != null)
        {
            _costTitle.Text = xShrink.Shrink(Cost);
            _costColor = _costTitle.Color;
        }
        Subscribe(Redraw);
        Storage.Actions.OnMoneyChanged += RedrawCost;
        // The tiles are built once, so their captions follow a language chosen later.
        Localization.OnLanguageChanged += Redraw;
        Redraw();
        return this;
    }

    /// <summary>What the kind does at launch: its picture, its starter availability.</summary>
    protected abstract void OnLaunch();

    protected override void OnDestroy()
    {
        Unsubscribe(Redraw);
        Storage.Actions.OnMoneyChanged -= RedrawCost;
        Localization.OnLanguageChanged -= Redraw;
    }

    /// <summary>The price in its own colour while the coins are there, in red while they are too few.</summary>
    private void RedrawCost()
    {
        if (_costTitle != null)
            _costTitle.Color = Storage.Saves.Money >= Cost ? _costColor : TooDearColor;
    }

    /// <summary>Shows exactly one state: owned, calendar reward, locked by level, only in chests, for sale.</summary>
    public void Redraw()
    {
        _selectorRect ??= GetComponent<Outline>();
        if (_selectorRect != null)
            _selectorRect.Enabled = IsSelected;
        _selectedMark?.SetActive(IsSelected && Opened);
        if (IsLocked && (Opened || Available))
            IsLocked = false;

        RedrawCost();
        bool owned = Opened;
        string? day = owned ? null : DailyRewardDay;
        SetHiddenLook(!owned);
        if (owned)
        {
            OnOwnedLook();
            ShowState(locked: null, video: false, forSale: false);
        }
        else if (day != null)
        {
            ShowState(Localization.GetTranslate(day), video: false, forSale: false);
        }
        else if (IsLocked)
        {
            ShowState(string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.GetTranslate("lvl"), Level), video: false, forSale: false);
        }
        else if (!ForSale && !ForVideo)
        {
            // Neither sold nor a zone's reward (cars outside the zone list): only a chest gives it,
            // so the tile says so rather than show a price that no tap can pay.
            ShowState(Localization.GetTranslate(CHEST_KEY), video: false, forSale: false);
        }
        else
        {
            ShowState(locked: null, video: ForVideo, forSale: ForSale);
        }
    }

    /// <summary>The owned look of the picture (white for a picture; a colour keeps its own tint).</summary>
    protected virtual void OnOwnedLook()
    {
        if (_icon != null)
            _icon.Color = Engine.Rendering.Color.White;
    }

    private void SetHiddenLook(bool on)
    {
        if (_hiddenEffect == null)
            return;
        _hiddenEffect.Enabled = on;
        _hiddenEffect.EffectFactor = _hiddenFactor;
    }

    private void ShowState(string? locked, bool video, bool forSale)
    {
        if (_locked != null)
        {
            _locked.SetActive(locked != null);
            if (locked != null && _locked.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                Localization.ChangeFont(label);
                label.Text = locked;
            }
        }
        _video?.SetActive(video);
        _lockedPanel?.SetActive(forSale);
    }

    /// <summary>Buys the item for coins when it is for sale and the coins are there; otherwise nothing changes.</summary>
    public virtual void Buy()
    {
        if (!ForSale || Storage.Saves.Money < Cost)
            return;
        Pay();
        ForceBuy();
    }

    /// <summary>Grants the item without payment (zone rewards, chests, the calendar): owned and selected. An owned item stays as it is.</summary>
    public virtual void ForceBuy()
    {
        if (Opened)
            return;
        Opened = true;
        Select();
        SaveNow();
    }

    /// <summary>Makes the item the selected one of its kind, when owned; the car follows at once.</summary>
    public void Select()
    {
        if (!Opened)
            return;
        Selection = SkinId;
        RaiseChanged();
        Sounds.Instance?.PlaySound(Sounds.SoundType.Click, 1f);
    }

    /// <summary>
    /// The tile's control: an owned item is selected; one for sale asks for the purchase (or says
    /// the coins are too few); a colour on offer plays its advertisement. A locked item says nothing.
    /// </summary>
    public void Tap()
    {
        var shop = ShopWindow.Current;
        if (Opened)
        {
            Select();
            SaveNow();
        }
        else if (ForVideo)
        {
            Buy();
        }
        else if (ForSale)
        {
            if (Storage.Saves.Money < Cost)
                shop?.ShowNotice("not_enough_coins");
            else if (shop != null)
                shop.ShowPopup(this);
            else
                Buy();
        }
    }

    /// <summary>Takes the price once, reports the unlock and grants the item.</summary>
    protected void Pay()
    {
        Economy.EraseMoney(Cost);
        ReportUnlock("specific_currency");
    }

    /// <summary>Reports the unlock as "{prefix}{id:000}" with the way it was taken.</summary>
    protected void ReportUnlock(string unlockType) =>
        AM_Analytics.Instance?.SkinUnlock(SkinName(ReportPrefix, SkinId), unlockType);

    public static string SkinName(string prefix, int id) => prefix + id.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The progress, the coins and the item flags on the disk before going on.</summary>
    protected static void SaveNow() => Storage.Saves.SaveNow();
}
