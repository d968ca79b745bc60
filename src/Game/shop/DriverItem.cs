using Lobcar.Game.Core;

namespace Lobcar.Game.Shop;

/// <summary>A driver: for sale unless a zone reward locks it; driver 12 comes only from the daily calendar.</summary>
public sealed class DriverItem : ShopItem
{
    /// <summary>The driver of the daily calendar's third day.</summary>
    public const int DAILY_REWARD_ID = 12;

    protected override string KeyKind => "Driver";
    protected override string ReportPrefix => "driver_";
    public override int Cost => Storage.Formulas.DriverCost(SkinId);
    protected override int Selection { get => Storage.Saves.SelectedDriver; set => Storage.Saves.SelectedDriver = value; }
    public override string? DailyRewardDay => SkinId == DAILY_REWARD_ID ? "day_3" : null;
    public override bool ForSale => SkinId != DAILY_REWARD_ID && !IsLocked && !Opened;

    protected override void RaiseChanged() => Storage.Actions.Raise(Storage.Actions.OnDriverChanged);
    protected override void Subscribe(Action redraw) => Storage.Actions.OnDriverChanged += redraw;
    protected override void Unsubscribe(Action redraw) => Storage.Actions.OnDriverChanged -= redraw;

    protected override void OnLaunch()
    {
        if (SkinId == 3)
            Available = true;
        if (Icon != null && ShopWindow.Current?.DriversTab?.PictureAt(SkinId) is { } picture)
            Icon.Sprite = picture;
    }
}
