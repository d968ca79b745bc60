using Lobcar.Engine.Rendering;
using Lobcar.Game.Advertising;
using Lobcar.Game.Core;

namespace Lobcar.Game.Shop;

/// <summary>
/// A paint colour, shown as its car painted in it (or a swatch of the colour where no picture is
/// drawn). It is bought for its listed price, or, once a zone has offered it, taken for a rewarded
/// advertisement.
/// </summary>
public sealed class ColorItem : ShopItem
{
    public Color MyColor => ShopWindow.Current?.ColorsTab?.ColorAt(SkinId) ?? Color.White;

    protected override string KeyKind => "Skin";
    protected override string ReportPrefix => "color_";
    protected override bool HasHiddenLook => false;
    public override int Cost => ShopWindow.Current?.ColorsTab?.CostOf(SkinId) ?? 0;
    protected override int Selection { get => Storage.Saves.SelectedColor; set => Storage.Saves.SelectedColor = value; }
    public override bool ForSale => !Available && !IsLocked && !Opened;
    public override bool ForVideo => Available && !Opened;

    protected override void RaiseChanged() => Storage.Actions.Raise(Storage.Actions.OnSkinChanged);
    protected override void Subscribe(Action redraw) => Storage.Actions.OnSkinChanged += redraw;
    protected override void Unsubscribe(Action redraw) => Storage.Actions.OnSkinChanged -= redraw;

    protected override void OnLaunch()
    {
        if (Icon != null && ShopWindow.Current?.ColorsTab?.PictureAt(SkinId) is { } picture)
            Icon.Sprite = picture;
        OnOwnedLook();
    }

    // A picture is already in its colour; a swatch takes it.
    protected override void OnOwnedLook()
    {
        if (Icon != null)
            Icon.Color = ShopWindow.Current?.ColorsTab?.PictureAt(SkinId) != null ? Color.White : MyColor;
    }

    public override void Buy()
    {
        if (ForVideo)
        {
            AdManager.Instance?.ShowRewardedVideo(AdManager.SKIN_FROM_SHOP_PLACE, () =>
            {
                if (Opened)
                    return;
                ReportUnlock("specific_ads");
                Opened = true;
                Select();
                SaveNow();
            });
            return;
        }
        if (!ForSale || Storage.Saves.Money < Cost)
            return;
        Opened = true;
        Pay();
        Select();
        SaveNow();
    }
}
