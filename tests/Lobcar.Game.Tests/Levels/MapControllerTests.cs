using Lobcar.Autoplay;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.Levels;

public sealed class MapControllerTests
{
    [Fact]
    public void FreshInstall_LoadsTheFirstLevel_AndSavesTheRoofRuleAtOnce()
    {
        using var game = new GameSession();

        Assert.Equal("Levels/0/Level_0_0", game.Map.CurrentLevelPath);
        Assert.Equal("Level_0_0", game.Map.CurrentLevel!.Name);
        Assert.Same(game.Map.Transform, game.Map.CurrentLevel.Transform.Parent);
        Assert.NotNull(game.Map.CurrentLocation);
        Assert.True(Storage.Saves.WithFellOnRoofLogic);
        Assert.Equal(1, game.Host.Prefs.GetInt("WithFellOnRoofLogic"));
        Assert.Equal(1, game.Host.Prefs.GetInt("NewLogicChecked"));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void StoredProgress_KeepsTheRoofRuleOff()
    {
        using var game = new GameSession(new LevelProgress(0, 2, 0, 2));

        Assert.Equal("Levels/0/Level_0_2", game.Map.CurrentLevelPath);
        Assert.False(Storage.Saves.WithFellOnRoofLogic);
    }

    // Level_0_3 asks for Bronze 2: a new player's first ten levels need one flip at most.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    public void Bronze_IsClampedDuringTheFirstTenLevels(int levelsDone, int expectedBronze)
    {
        using var game = new GameSession(new LevelProgress(0, 3, 0, levelsDone));

        var goals = game.Map.CurrentLocation!.Goals;
        Assert.Equal(expectedBronze, goals.Bronze);
        Assert.Equal(3, goals.Silver);
        Assert.Equal(expectedBronze, Parking.RequiredFlips());
    }

    [Fact]
    public void LoadLocation_ReplacesTheLevel_AppliesItsFog_AndAnnouncesIt()
    {
        using var game = new GameSession();
        var first = game.Map.CurrentLevel!;
        int announced = 0;
        Storage.Actions.OnLocationChanged += () => announced++;

        game.Map.AdvanceProgress();
        game.Map.LoadLocation();
        game.Host.RunFrames(1);

        Assert.True(first.IsDestroyed);
        Assert.Equal("Level_0_1", Assert.Single(game.Map.Transform.Children).SceneObject.Name);
        Assert.Equal(1, announced);
        var fog = game.Map.CurrentLocation!.FogSettings;
        var settings = RenderScene.SettingsOf(game.World);
        Assert.True(settings.FogEnabled);
        Assert.Equal(fog.Color, settings.FogColor);
        Assert.Equal(fog.EndDistance, settings.FogEnd);
        Assert.Same(game.Map.CurrentLocation, game.Map.CurrentLevel!.GetComponent<Location>());
    }

    // The level read from the main scene's template before the scene exists (the game compiles it
    // while the window opens) is the one the built map loads, wherever the saved progress stands.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(5, 4)]
    [InlineData(9, 1)]
    public void LevelPathInTheMainScenesTemplate_IsTheLevelTheMapLoads(int zone, int location)
    {
        using var game = new GameSession(new LevelProgress(zone, location, zone, zone * LevelProgress.LOCATIONS_PER_ZONE + location));

        var main = Resources.LoadOrThrow<ObjectTemplate>(MainScene.PATH);

        Assert.Equal(game.Map.CurrentLevelPath, MapController.LevelPathIn(main));
        Assert.EndsWith("/" + game.Map.CurrentLevel!.Name, MapController.LevelPathIn(main));
    }

    // While a level is played the next one is compiled on another thread, so the tap that goes on
    // builds it without compiling anything: within a zone, from a bonus level into the next zone,
    // and from the last zone's bonus back to the second zone.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, LevelProgress.BONUS_LOCATION)]
    [InlineData(5, LevelProgress.BONUS_LOCATION)]
    public void NextLevel_IsCompiledAhead_SoGoingOnToItCompilesNothing(int zone, int location)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var compiledOnMain = new List<string>();
        using var game = new GameSession(new LevelProgress(zone, location, zone, zone * LevelProgress.LOCATIONS_PER_ZONE + location),
            beforeScene: () =>
            {
                var compile = Resources.FindLoader("template")!.Load;
                Resources.RegisterLoader("template", typeof(ObjectTemplate), [".json"], file =>
                {
                    if (Environment.CurrentManagedThreadId == mainThread)
                        compiledOnMain.Add(Resources.ToResourcePath(file));
                    return compile(file);
                });
            });
        string next = game.Map.NextLevelPath;
        Resources.WaitForAhead();
        Assert.True(Resources.IsCached(next, "template"), $"{next} was not compiled ahead");
        compiledOnMain.Clear();

        game.Map.AdvanceProgress();
        game.Map.LoadLocation();

        Assert.Equal(next, game.Map.CurrentLevelPath);
        Assert.EndsWith("/" + game.Map.CurrentLevel!.Name, next);
        Assert.Empty(compiledOnMain);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void AfterTheLastZonesBonus_TheSecondZoneReturns_AndTheFirstCycleEnds()
    {
        using var game = new GameSession();
        int last = game.Map.Zones.Length - 1;
        int levels = last * LevelProgress.LOCATIONS_PER_ZONE + LevelProgress.BONUS_LOCATION;
        MapController.Progress = new LevelProgress(last, LevelProgress.BONUS_LOCATION, last, levels);
        game.Map.LoadLocation();
        Assert.True(game.Map.FirstGameCycle);

        game.Map.AdvanceProgress();
        game.Map.LoadLocation();

        Assert.Equal(new LevelProgress(1, 0, last + 1, levels + 1), MapController.Progress);
        Assert.False(game.Map.FirstGameCycle);
        Assert.Equal("Levels/1/Level_1_0", game.Map.CurrentLevelPath);
        // Past the first cycle the Silver count is the minimum.
        Assert.Equal(game.Map.CurrentLocation!.Goals.Silver, Parking.RequiredFlips());
    }

    [Fact]
    public void EveryZone_HasTheLevelTemplatesItCounts()
    {
        using var game = new GameSession();

        Assert.NotEmpty(game.Map.Zones);
        for (int z = 0; z < game.Map.Zones.Length; z++)
        {
            var zone = game.Map.Zones[z];
            Assert.InRange(zone.LevelCount, 1, LevelProgress.LOCATIONS_PER_ZONE);
            for (int l = 0; l < zone.LevelCount; l++)
                Assert.NotNull(Lobcar.Engine.Assets.Resources.Load<Lobcar.Engine.Templates.ObjectTemplate>($"Levels/{z}/Level_{z}_{l}"));
        }
        Assert.Empty(game.Host.Errors);
    }

    // A damaged save, or one from a game with more zones: the place wraps as the level loader wraps
    // it, so the level on screen pays what that level pays (zone 999 paid thousands of coins and a
    // negative level took coins away), and keys come back within the three the game can hold.
    [Theory]
    [InlineData(999, 99999, 3, 17, 40, 50, 3, 4, 3)]
    [InlineData(-1, -7, -2, -7, 120, -4, 5, 3, 0)]
    public void SavedValuesTheGameNeverWrites_AreReadAsTheNearestPlace_AndTheLevelPaysWhatItPays(
        int zone, int location, int zonesDone, int levelsDone, int money, int keys, int soundZone, int soundLocation, int soundKeys)
    {
        string folder = Directory.CreateTempSubdirectory("lobcar-damaged-save-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "preferences.json"), $$"""
                { "ints": { "ZoneId": {{zone}}, "LocataionId": {{location}}, "InfinityZoneId": {{zonesDone}},
                  "InfinityLocataionId": {{levelsDone}}, "Money": {{money}}, "Keys": {{keys}}, "StoryShowed": 1 } }
                """);
            var sound = new LevelProgress(soundZone, soundLocation, Math.Max(0, zonesDone), Math.Max(0, levelsDone));
            LevelReport played, expected;
            using (var damaged = new GameSession(dataFolder: folder))
            {
                Assert.Equal(sound, MapController.Progress);
                Assert.Equal($"Levels/{soundZone}/Level_{soundZone}_{soundLocation}", damaged.Map.CurrentLevelPath);
                Assert.Equal(money, Storage.Saves.Money);
                Assert.Equal(soundKeys, Storage.Saves.Keys);
                Assert.Contains(damaged.Host.LogLines, l => l.StartsWith("[Warning] The saved place", StringComparison.Ordinal));
                played = Assert.Single(damaged.Autoplay(1, keepLastLevel: false));
            }
            using (var fresh = new GameSession(sound))
            {
                Storage.Saves.Money = money;
                Storage.Saves.Keys = soundKeys;
                expected = Assert.Single(fresh.Autoplay(1, keepLastLevel: false));
            }
            Assert.True(expected.Won && expected.Reward > 0, expected.ToJson());
            // The same throw on the same level, with the same coins before and after (the start differs by a frame or two).
            Assert.Equal(expected with { SimSeconds = played.SimSeconds }, played);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
