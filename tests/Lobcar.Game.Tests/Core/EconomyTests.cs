/*
 * Checks how Economy changes the coin balance held in Storage.Saves, and when that balance reaches
 * the host's preference store. Each test creates its own headless host first, and a starting
 * balance is put into the store before the first read of Money.
 */
using Lobcar.Game.Core;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Core;

public sealed class EconomyTests
{
    [Fact]
    public void AddAndErase_ChangeTheCoinsAndAnnounceEveryChange()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("Money", 100);
        var seen = new List<int>();
        // The handler reads the balance itself, so the list also proves that the event comes after
        // the change. Adding 0 still announces, which gives the second 150.
        Storage.Actions.OnMoneyChanged += () => seen.Add(Storage.Saves.Money);

        Economy.AddMoney(50);
        Economy.AddMoney(0);
        Economy.EraseMoney(30);

        Assert.Equal([150, 150, 120], seen);
    }

    [Fact]
    public void EraseMoney_BeyondTheBalance_LeavesANegativeBalanceShownInFull()
    {
        using var host = new HeadlessHost();
        Economy.AddMoney(1_000);

        Economy.EraseMoney(6_000);

        Assert.Equal(-5_000, Storage.Saves.Money);
        Assert.Equal((-5_000).ToString(System.Globalization.CultureInfo.CurrentCulture), xShrink.Shrink(Storage.Saves.Money));
    }

    [Fact]
    public void Coins_ReachTheStoreOnlyWithTheNextSave()
    {
        using var host = new HeadlessHost();

        Economy.AddMoney(250);
        Assert.False(host.Prefs.HasKey("Money"));

        Storage.Saves.Save();
        Assert.Equal(250, host.Prefs.GetInt("Money", 0));
    }

    /// <summary>
    /// Plain int addition would wrap: MaxValue - 10 + 100 would turn negative. The sum is held at
    /// the limit instead, also for negative amounts.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    public void AddMoney_AtTheEdgeOfTheRange_StaysThereInsteadOfWrapping(int start, int add, int expected)
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("Money", start);

        Economy.AddMoney(add);

        Assert.Equal(expected, Storage.Saves.Money);
    }
}
