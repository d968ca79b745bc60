using Lobcar.Game.Core;

namespace Lobcar.Game.Shop;

/// <summary>
/// A car model. Car 1 is for sale from the start, the others once their zone reward is reached;
/// car 6 comes only from the daily calendar. Winning or buying a car also grants its own colour.
/// </summary>
public sealed class CarItem : ShopItem
{
    /// <summary>The car of the daily calendar's last day.</summary>
    public const int DAILY_REWARD_ID = 6;

    /// <summary>Id of the colour that comes with this car.</summary>
    public int ColorSkinId => ShopWindow.Current?.CarsTab?.ColorOf(SkinId) ?? 0;

    protected override string KeyKind => "Car";
    protected override string ReportPrefix => "car_";
    public override int Cost => Storage.Formulas.CarCost(SkinId);
    protected override int Selection { get => Storage.Saves.SelectedCar; set => Storage.Saves.SelectedCar = value; }
    public bool IsDailyReward => SkinId == DAILY_REWARD_ID;
    public override string? DailyRewardDay => IsDailyReward ? "day_7" : null;
    public override bool ForSale => !IsDailyReward && Available && !Opened;

    protected override void RaiseChanged() => Storage.Actions.Raise(Storage.Actions.OnCarChanged);
    protected override void Subscribe(Action redraw) => Storage.Actions.OnCarChanged += redraw;
    protected override void Unsubscribe(Action redraw) => Storage.Actions.OnCarChanged -= redraw;

    protected override void OnLaunch()
    {
        if (SkinId == 1)
            Available = true;
        if (Icon != null && ShopWindow.Current?.CarsTab?.PictureAt(SkinId) is { } picture)
            Icon.Sprite = picture;
    }

    public override void ForceBuy()
    {
        if (Opened)
            return;
        ShopWindow.Current?.ColorsTab?.ItemAt(ColorSkinId)?.ForceBuy();
        base.ForceBuy();
    }
}
