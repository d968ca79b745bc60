namespace Lobcar.Game.Core;

/// <summary>
/// The only way the player's coins change. Every change announces itself through
/// <see cref="Storage.Actions.OnMoneyChanged"/>; the coins reach the store at the next
/// <see cref="Storage.Saves.Save"/>. Callers check the balance before they spend.
/// </summary>
public static class Economy
{
    public static void AddMoney(int value) => SetMoney((long)Storage.Saves.Money + value);

    /// <summary>Takes coins away; more than the player holds leaves a negative balance.</summary>
    public static void EraseMoney(int value) => SetMoney((long)Storage.Saves.Money - value);

    // A balance at the edge of an int stays there instead of wrapping round to the other sign.
    private static void SetMoney(long money)
    {
        Storage.Saves.Money = (int)Math.Clamp(money, int.MinValue, int.MaxValue);
        Storage.Actions.Raise(Storage.Actions.OnMoneyChanged);
    }
}
