using System.Numerics;
using Lobcar.Autoplay;
using Lobcar.Game.Car;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Levels;
using Lobcar.Testing;

namespace Lobcar.Game.Tests.Levels;

/// <summary>Every level under content/Levels can be completed by an ordinary throw and spin, and not without aiming.</summary>
public sealed class LevelCheckTests
{
    public static TheoryData<int, int> AllLevels()
    {
        var data = new TheoryData<int, int>();
        string root = Path.Combine(HeadlessHost.ContentFolder, "Levels");
        foreach (var file in Directory.EnumerateFiles(root, "Level_*_*.json", SearchOption.AllDirectories).Order())
        {
            var parts = Path.GetFileNameWithoutExtension(file).Split('_');
            data.Add(int.Parse(parts[1]), int.Parse(parts[2]));
        }
        return data;
    }

    public static TheoryData<int, int, bool> AllLevelsBothWays()
    {
        var data = new TheoryData<int, int, bool>();
        string root = Path.Combine(HeadlessHost.ContentFolder, "Levels");
        foreach (var file in Directory.EnumerateFiles(root, "Level_*_*.json", SearchOption.AllDirectories).Order())
        {
            var parts = Path.GetFileNameWithoutExtension(file).Split('_');
            data.Add(int.Parse(parts[1]), int.Parse(parts[2]), false);
            data.Add(int.Parse(parts[1]), int.Parse(parts[2]), true);
        }
        return data;
    }

    /// <param name="authoredGoals">
    /// As a player past the first ten levels meets it, with its own Bronze goal and the roof crash on;
    /// otherwise as a new player does, one flip earning Bronze.
    /// </param>
    [Theory]
    [MemberData(nameof(AllLevelsBothWays))]
    public void Level_FromFreshState_BotCompletesIt(int zone, int location, bool authoredGoals)
    {
        int levelsDone = authoredGoals ? Location.EASY_LEVELS + zone * LevelProgress.LOCATIONS_PER_ZONE + location : 0;
        using var game = new GameSession(new LevelProgress(zone, location, 0, levelsDone));
        Assert.Equal($"Levels/{zone}/Level_{zone}_{location}", game.Map.CurrentLevelPath);
        if (authoredGoals)
            Assert.Equal(game.Map.CurrentLocation!.Goals.Bronze, Parking.RequiredFlips());

        var report = Assert.Single(game.Autoplay(1));

        Assert.True(report.Won, $"Level_{zone}_{location}: {report.ToJson()}");
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_LongSpin_WinsGold(int zone, int location)
    {
        using var game = new GameSession(new LevelProgress(zone, location, 0, 0));
        int gold = game.Map.CurrentLocation!.Goals.Gold;

        // A good player's throw: on the parking, spinning from the launch until the gold flips are in, landing upright.
        var report = Assert.Single(game.Autoplay(1, new BotStyle { Flips = gold }));

        Assert.True(report.Won && report.Flips >= gold, $"Level_{zone}_{location} (gold {gold}): {report.ToJson()}");
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void FreshInstall_BotWinsEveryLevelInARow_ThroughEveryZoneInOrder()
    {
        using var game = new GameSession();
        Assert.True(Storage.Saves.WithFellOnRoofLogic);
        int levels = game.Map.Zones.Sum(z => z.LevelCount);
        Assert.Equal(AllLevels().Count, levels);

        var reports = game.Autoplay(levels);

        Assert.All(reports, r => Assert.True(r.Won, r.ToJson()));
        Assert.Equal(Enumerable.Range(1, levels), reports.Select(r => r.Level));
        Assert.Equal(Enumerable.Range(0, levels).Select(i => (i / LevelProgress.LOCATIONS_PER_ZONE, i % LevelProgress.LOCATIONS_PER_ZONE)),
            reports.Select(r => (r.Zone, r.Location)));
        Assert.Equal(game.Map.Zones.Length - 1, reports[^1].Zone);
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_WithoutDrag_IsNotCompleted(int zone, int location)
    {
        // The story screen of a first start would take the press: this player has seen it.
        using var game = new GameSession(new LevelProgress(zone, location, 0, 0), () => Storage.Saves.StoryShown = true);
        int aims = 0;
        Storage.Actions.OnGameStart += () => aims++;
        game.Host.RunSeconds(1f);

        // Press and release without moving, where the bot presses (clear of the interface): the aim point
        // stays at the near limit, outside the accepted zone, so the aim is called off and the car stays on its pad.
        game.Host.Input.Press(new Vector2(game.World.Screen.Width * 0.2f, game.World.Screen.Height * 0.12f));
        game.Host.RunFrames(3);
        game.Host.Input.Release();
        game.Host.RunSeconds(3f);
        Assert.Equal(1, aims);
        Assert.False(CarAim.Instance!.Thrown);
        Assert.Null(CustomPhysics.Instance!.Guide);
        Assert.Equal(CarController.Status.Preparing, game.Car.MyStatus);
        Assert.Null(ThrowEnd.Last);

        // The least drag that throws at all lands the car short of the parking.
        var report = Assert.Single(game.Autoplay(1, new BotStyle { AimZ = float.MinValue }));
        Assert.False(report.Won, $"Level_{zone}_{location}: {report.ToJson()}");
        Assert.NotEqual(nameof(ThrowFailCause.Goals), report.Cause);
    }
}
