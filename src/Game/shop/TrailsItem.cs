/*
 * Binds a shop tile to trails: its price, saved selection and change event come from Storage, and
 * launch takes its picture from the shop's trail page.
 */
using Lobcar.Game.Core;

namespace Lobcar.Game.Shop;

/// <summary>A tyre trail: every trail is for sale from the start.</summary>
public sealed class TrailsItem : ShopItem
{
    protected override string KeyKind => "Trails";
    protected override string ReportPrefix => "trails_";
    public override int Cost => Storage.Formulas.TrailCost(SkinId);
    protected override int Selection { get => Storage.Saves.SelectedTrail; set => Storage.Saves.SelectedTrail = value; }
    public override bool ForSale => Available && !Opened;

    protected override void RaiseChanged() => Storage.Actions.Raise(Storage.Actions.OnTrailChanged);
    protected override void Subscribe(Action redraw) => Storage.Actions.OnTrailChanged += redraw;
    protected override void Unsubscribe(Action redraw) => Storage.Actions.OnTrailChanged -= redraw;

    protected override void OnLaunch()
    {
        // PictureAt returns null for an id with no listed picture; the icon then keeps the sprite
        // it has.
        if (Icon != null && ShopWindow.Current?.TrailsTab?.PictureAt(SkinId) is { } picture)
            Icon.Sprite = picture;
        // Set whatever the id, because ForSale is false without it even for a trail not yet owned.
        Available = true;
    }
}
