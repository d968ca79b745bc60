/*
 * Checks how Storage.Saves moves between memory and the preference store. Ordinary fields change
 * only in memory until Save writes them all together, while the daily reward values are written at
 * once. Save runs on request, when the roof rule is first decided, and when the game loses focus,
 * pauses or quits. The store keys are part of the format: some differ from their property names
 * and must stay exactly as spelled, or existing progress would read as defaults.
 */
using Lobcar.Engine.Storage;
using Lobcar.Game.Core;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Core;

public sealed class SavesTests
{
    /// <summary>Every saved value: its store key, its default, and a value to write.</summary>
    public static TheoryData<string, string, int, int> Fields() => new()
    {
        { nameof(Storage.Saves.Money), "Money", 0, 1234 },
        { nameof(Storage.Saves.ZoneId), "ZoneId", 0, 3 },
        { nameof(Storage.Saves.LocationId), "LocataionId", 0, 4 },
        { nameof(Storage.Saves.LastOpenedSkin), "LastOpenedSkin", 0, 7 },
        { nameof(Storage.Saves.InfinityLocationId), "InfinityLocataionId", 0, 42 },
        { nameof(Storage.Saves.InfinityZoneId), "InfinityZoneId", 0, 9 },
        { nameof(Storage.Saves.SelectedColor), "SelectedSkin", 0, 5 },
        { nameof(Storage.Saves.SelectedCar), "SelectedCar", 0, 2 },
        { nameof(Storage.Saves.SelectedTrail), "SelectedTrail", 0, 6 },
        { nameof(Storage.Saves.SelectedDriver), "SelectedDriver", 0, 8 },
        { nameof(Storage.Saves.LastCompletedZone), "LastCompletedZone", -1, 2 },
        { nameof(Storage.Saves.HaveNewSkin), "HaveNewSkin", 0, 1 },
        { nameof(Storage.Saves.WithFellOnRoofLogic), "WithFellOnRoofLogic", 0, 1 },
        { nameof(Storage.Saves.NewLogicChecked), "NewLogicChecked", 0, 1 },
        { nameof(Storage.Saves.StoryShown), "StoryShowed", 0, 1 },
        { nameof(Storage.Saves.Keys), "Keys", 0, 3 },
        { nameof(Storage.Saves.LastLevelWithKey), "LastLevelWithKey", 0, 11 },
    };

    /// <summary>
    /// The properties are static, hence the null target. Booleans become 1 or 0, the form they have
    /// in the store, so one table of ints serves every field.
    /// </summary>
    private static int Read(string field)
    {
        var value = typeof(Storage.Saves).GetProperty(field)!.GetValue(null)!;
        return value is bool b ? (b ? 1 : 0) : (int)value;
    }

    private static void Write(string field, int value)
    {
        var property = typeof(Storage.Saves).GetProperty(field)!;
        property.SetValue(null, property.PropertyType == typeof(bool) ? value == 1 : value);
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Field_DefaultsOnAFreshStore_AndSavesUnderItsKey_AndReloadsAfterARestart(string field, string key, int fallback, int value)
    {
        // Declared outside the first host's scope because the folder has to outlive that host and
        // feed the second one.
        string data;
        using (var host = new HeadlessHost())
        {
            Assert.Equal(fallback, Read(field));
            Write(field, value);
            Assert.False(host.Prefs.HasKey(key)); // only Save writes

            Storage.Saves.Save();
            // The fallback of -99 matches no value in the table, so a missing key cannot pass as a
            // saved one.
            Assert.Equal(value, host.Prefs.GetInt(key, -99));
            // A single Save writes every field, not just the changed one: 17 keys for the table's
            // 17 rows. A new saved field needs a new row and a new count here.
            Assert.Equal(17, host.Prefs.Keys.Count);
            data = Directory.CreateTempSubdirectory("lobcar-saves-").FullName;
            // Flushing comes before the copy so that the file on disk already holds the saved
            // values.
            host.Prefs.Flush();
            File.Copy(Path.Combine(host.DataFolder, PreferenceStore.FILE_NAME), Path.Combine(data, PreferenceStore.FILE_NAME));
        }
        try
        {
            // This host is disposed at the end of the try block, before the finally block deletes
            // the folder it runs on.
            using var restarted = new HeadlessHost(data);
            Assert.Equal(value, Read(field));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void StoredBooleans_ReadTrueOnlyForOne()
    {
        using var host = new HeadlessHost();
        host.Prefs.SetInt("StoryShowed", 2);
        host.Prefs.SetInt("HaveNewSkin", 1);
        Assert.False(Storage.Saves.StoryShown);
        Assert.True(Storage.Saves.HaveNewSkin);
    }

    /// <summary>
    /// A missing ZoneId key is what marks a new player. Save writes that key, so the check has to
    /// come before the first Save, or a new player would be taken for one with progress. In the
    /// last row the earlier decision wins although the key is missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]  // a fresh install: new players get the roof rule
    [InlineData(true, false, false, false)]  // progress from an earlier version keeps the old rule
    [InlineData(true, true, true, true)]     // decided before: nothing changes
    [InlineData(false, true, false, false)]
    public void FirstStart_DecidesTheRoofRuleOnce(bool hasZoneKey, bool checkedBefore, bool ruleBefore, bool ruleAfter)
    {
        using var host = new HeadlessHost();
        if (hasZoneKey)
            host.Prefs.SetInt("ZoneId", 2);
        if (checkedBefore)
        {
            host.Prefs.SetInt("NewLogicChecked", 1);
            host.Prefs.SetInt("WithFellOnRoofLogic", ruleBefore ? 1 : 0);
        }

        Storage.Saves.CheckNewLogic();

        Assert.Equal(ruleAfter, Storage.Saves.WithFellOnRoofLogic);
        Assert.True(Storage.Saves.NewLogicChecked);
        Assert.Equal(1, host.Prefs.GetInt("NewLogicChecked"));
        if (!checkedBefore)
        {
            // The fallback of -1 tells a rule stored as off, which is 0, from one that was never
            // written.
            Assert.Equal(ruleAfter ? 1 : 0, host.Prefs.GetInt("WithFellOnRoofLogic", -1));
            Assert.True(host.Prefs.HasKey("ZoneId")); // the decision saved all the progress
        }
    }

    [Fact]
    public void LeavingTheGame_SavesEveryField()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("Cycle").AddComponent<GameCycleEvents>();
        Storage.Saves.Money = 77;

        // Gaining focus and resuming must not save; only the opposite events do.
        host.World.RaiseApplicationFocus(true);
        host.World.RaiseApplicationPause(false);
        Assert.False(host.Prefs.HasKey("Money"));

        host.World.RaiseApplicationPause(true);
        Assert.Equal(77, host.Prefs.GetInt("Money"));
        // This field was never set, so finding its default of -1 in the store shows that the whole
        // set was saved and not only the coins.
        Assert.Equal(-1, host.Prefs.GetInt("LastCompletedZone"));

        // The balance changes before each event, so the stored number shows that this very event
        // saved it.
        Storage.Saves.Money = 78;
        host.World.RaiseApplicationFocus(false);
        Assert.Equal(78, host.Prefs.GetInt("Money"));
        Storage.Saves.Money = 79;
        host.World.RaiseApplicationQuit();
        Assert.Equal(79, host.Prefs.GetInt("Money"));
    }

    [Fact]
    public void DailyRewardValues_GoStraightToTheStore_AndTheFirstReadRecordsToday()
    {
        using var host = new HeadlessHost();
        host.Clock.SetLocal(new DateTime(2026, 2, 10, 9, 0, 0));

        // The value is the day of the year: 31 days of January plus 10 give 41. With nothing
        // stored, the getter itself writes today's number, so even a read changes the store.
        Assert.Equal(41, Storage.Saves.LastDailyRewardTime);
        Assert.Equal(41, host.Prefs.GetInt("LastDailyRewardTime"));
        Storage.Saves.LastDailyRewardTime = 300;
        Assert.Equal(300, Storage.Saves.LastDailyRewardTime);

        Assert.Equal(0, Storage.Saves.DailyRewardDay);
        Storage.Saves.DailyRewardDay = 4;
        // No Save was called, so the setter must have written the value itself.
        Assert.Equal(4, host.Prefs.GetInt("DailyRewardDay"));
    }
}
