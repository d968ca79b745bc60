using System.Reflection;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.UI;

/// <summary>
/// The level-completed window on the real game: the car is parked with a chosen number of flips and
/// parking type, the window opens after the celebration, and the player's taps on its controls pay
/// and move on.
/// </summary>
public sealed class CompletedWindowTests
{
    // Past the new-player levels (so the goals stand as authored) and in the first pass.
    private const int LEVELS_DONE = 12;

    // Level_1_2 asks 2 / 3 / 5 flips; its formula value is (1 + 2) × 10 + 10 = 40.
    [Theory]
    [InlineData(2, Parking.ParkingType.Normal, 48, null)]          // bronze: 40 + 8
    [InlineData(3, Parking.ParkingType.Normal, 62, null)]          // silver on top: 48 + 14 (0.3 × 48 = 14.4)
    [InlineData(5, Parking.ParkingType.Normal, 86, null)]          // gold on top: 62 + 24 (0.4 × 62 = 24.8)
    [InlineData(3, Parking.ParkingType.Perfect, 74, "12")]         // 62 + 12 (0.2 × 62 = 12.4)
    [InlineData(2, Parking.ParkingType.OnFire, 58, "10")]          // 48 + 10 (0.2 × 48 = 9.6)
    public void Reward_CompoundsTheReachedMedals_ThenAddsTheParkingBonus(int flips, Parking.ParkingType parking, int reward, string? bonus)
    {
        using var game = Session(1, 2);
        var window = Park(game, flips, parking);

        Assert.Equal(reward, window.LastReward);
        Assert.Equal("+" + reward, window.RewardLabel!.Text);
        Assert.Equal((reward * 3).ToString(), Label(window, "Panel/NormalDouble/Button/Face/Amount").Text);
        Assert.Equal(bonus != null, window.ParkingPanel!.ActiveSelf);
        if (bonus != null)
        {
            Assert.Equal(bonus, Label(window, "Panel/Parking/Value").Text);
            string word = parking == Parking.ParkingType.OnFire ? "On fire" : "Perfect";
            Assert.Equal($"<color=\"yellow\">{word}</color><br>Parking", Label(window, "Panel/Parking/Title").Text);
        }
        // Every reached medal of the window is ticked, the others are not.
        var ticks = window.FlipHolders.Select(m => m.MyToggle!.IsOn).ToArray();
        Assert.Equal(new[] { flips >= 2, flips >= 3, flips >= 5 }, ticks);
        Assert.Equal("Level complete!", Label(window, "Panel/Header/Title").Text);
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void FirstLocationOfAZone_OffersOnlyTheFreeTripleReward_ElsewhereNextBesideTheAdvertisedOne(int location, bool free)
    {
        using var game = Session(1, location);
        var window = Park(game, 2, Parking.ParkingType.Normal);
        int reward = window.LastReward;

        Assert.Equal(free, window.FirstDoubleRewardButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(!free, window.NextButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(!free, window.DoubleRewardButton!.SceneObject.ActiveInHierarchy);

        var control = free ? window.FirstDoubleRewardButton : window.NextButton;
        Tap(game, control);
        // Either way the skin page follows: the zone's cosmetic a fifth nearer; its next control ends the level.
        Assert.True(window.SkinPageShown);
        Assert.Equal(0, Storage.Saves.Money);
        GoOn(game, window);

        int paid = free ? reward * 3 : reward;
        Assert.Equal(paid, Storage.Saves.Money);
        Assert.Equal(paid, window.LastReward);
        Assert.Equal(location + 1, Storage.Saves.LocationId);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal($"Levels/1/Level_1_{location + 1}", game.Map.CurrentLevelPath);
    }

    [Fact]
    public void DoubleReward_AwayFromAZonesFirstLocation_PaysNothingExtra()
    {
        using var game = Session(1, 2);
        var window = Park(game, 2, Parking.ParkingType.Normal);

        window.DoubleReward();

        Assert.True(window.IsShown);
        Assert.Equal(0, Storage.Saves.Money);
        Assert.Equal(48, window.LastReward);
    }

    // From the bonus location the next zone starts; past the last zone the game goes on from the second.
    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(1, 4, 2)]
    // After the last zone the endless continuation restarts at the second.
    [InlineData(5, 4, 1)]
    [InlineData(0, 2, 0)]
    public void Hide_PaysOnce_AndAdvancesTheProgressOnce(int zone, int location, int nextZone)
    {
        using var game = Session(zone, location, startMoney: 100);
        var window = Park(game, 1, Parking.ParkingType.Normal);
        int reward = window.LastReward;
        bool bonus = location == LevelProgress.BONUS_LOCATION;
        Assert.Equal(bonus ? "Zone complete!" : "Level complete!", Label(window, "Panel/Header/Title").Text);

        window.Hide();
        game.Host.RunFrames(1);
        window.Hide();
        game.Host.RunFrames(1);

        Assert.Equal(100 + reward, Storage.Saves.Money);
        var expected = new LevelProgress(nextZone, bonus ? 0 : location + 1, bonus ? 1 : 0, LEVELS_DONE + 1);
        Assert.Equal(expected, MapController.Progress);
        Assert.Equal(LevelProgress.LevelPath(expected.ZoneId, expected.LocationId, game.Map.Zones.Length, 5), game.Map.CurrentLevelPath);
        Assert.NotNull(game.Map.CurrentLevel);
        Assert.False(window.SceneObject.ActiveSelf);
        // The menu is back over the new level.
        Assert.True(Windows.Of(game).Menu!.SceneObject.ActiveSelf);
        Assert.Empty(game.Host.Errors);
    }

    private sealed class ScreenRecorder(GameSession game, CompletedWindow window) : Engine.Rendering.IRenderer
    {
        public List<string> Frames { get; } = new();

        public void Render(Engine.Scene.World world) =>
            Frames.Add($"{game.Map.CurrentLevel?.Name} completed={window.SceneObject.ActiveSelf}");
    }

    private sealed class HideOnUpdate : Engine.Scene.Behaviour
    {
        public CompletedWindow? Window;

        protected override void Update()
        {
            Window?.Hide();
            Window = null;
        }
    }

    // The way on asked for in a frame (the tap on the window's control) is taken at that frame's
    // end: the frame is drawn as it was, the next one shows the new level with the menu, and no frame
    // shows the level just won without its window.
    [Fact]
    public void Hide_AskedInAFrame_DrawsThatFrameAsItWas_AndTheNextOneWithTheNewLevel()
    {
        using var game = Session(1, 2);
        var window = Park(game, 2, Parking.ParkingType.Normal);
        var screen = new ScreenRecorder(game, window);
        game.World.Renderer = screen;
        game.World.CreateObject("Tapper").AddComponent<HideOnUpdate>().Window = window;

        game.Host.RunFrames(2);

        Assert.Equal(new[] { "Level_1_2 completed=True", "Level_1_3 completed=False" }, screen.Frames);
        Assert.True(Windows.Of(game).Menu!.SceneObject.ActiveSelf);
        Assert.Equal(new LevelProgress(1, 3, 0, LEVELS_DONE + 1), MapController.Progress);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void Hide_StoresThePaidCoinsAndTheNextLevel_WithoutWaitingForTheGameToBeLeft()
    {
        using var game = Session(0, 2, startMoney: 100);
        var window = Park(game, 1, Parking.ParkingType.Normal);
        int reward = window.LastReward;

        window.Hide();
        game.Host.RunFrames(1);

        // A game that ends now without quitting (killed, crashed, power lost) starts again on the next level with the coins.
        Assert.Equal(100 + reward, game.Host.Prefs.GetInt("Money", -1));
        Assert.Equal(3, game.Host.Prefs.GetInt("LocataionId", -1));
        Assert.Equal(LEVELS_DONE + 1, game.Host.Prefs.GetInt("InfinityLocataionId", -1));
    }

    // Level_1_0 asks 3 flips for gold; the rows start at gold, gold + 1, gold + 3 and gold + 6 flips.
    [Theory]
    [InlineData(2, null, 0f)]
    [InlineData(3, "Excellent<br>3 Flips!", 92f)]
    [InlineData(4, "Fantastic<br>4 Flips!", 98f)]
    [InlineData(5, "Fantastic<br>5 Flips!", 98f)]
    [InlineData(6, "Legendary<br>6 Flips!", 104f)]
    [InlineData(11, "Stunt star<br>11 Flips!", 110f)]
    public void ExcellenceTitle_PicksTheRowOfTheFlipsPastGold(int flips, string? text, float size)
    {
        using var game = Session(1, 0);
        var window = Park(game, flips, Parking.ParkingType.Normal);
        var title = window.ExcellentTitle!;

        Assert.Equal(text != null, title.Transform.Parent!.SceneObject.ActiveSelf);
        if (text == null)
            return;
        Assert.Equal(text, title.Text);
        Assert.Equal(size, title.FontSize);
        Assert.True(title.TryGetGradient(out var top, out var bottom));
        Assert.NotEqual(top, bottom);
    }

    [Fact]
    public void ExcellenceTitle_OfALongTranslation_ShrinksToTheTitlesWidth()
    {
        using var game = new GameSession(new LevelProgress(1, 0, 0, LEVELS_DONE), () =>
        {
            Storage.Saves.StoryShown = true;
            Localization.UseForThisRun(Localization.Languages.ES_LATAM);
        });
        var title = Park(game, 11, Parking.ParkingType.Normal).ExcellentTitle!;

        Assert.Equal("¡Estrella de las acrobacias<br>11 Vueltas!", title.Text);
        var layout = title.GetLayout();
        Assert.True(layout.FontSize < 110f, $"drawn at {layout.FontSize}");
        Assert.InRange(layout.Size.X, 0f, title.GetComponent<RectTransform>()!.Rect.Width);
    }

    [Fact]
    public void CarFallingIntoAFailZoneAfterParking_OpensNoCompletedWindow()
    {
        using var game = Session(1, 2);
        SetFlips(2);
        game.Parking.Complete();
        game.Car.MyStatus = Game.Car.CarController.Status.Destroyed;
        game.Host.RunSeconds(1.5f);

        Assert.False(Windows.Of(game).Completed!.SceneObject.ActiveSelf);
        Assert.Equal(0, Storage.Saves.Money);
    }

    [Fact]
    public void Bot_TapsThroughTheWindow_AndReportsTheCoinsItPaid()
    {
        using var game = Session(1, 0);

        var reports = game.Autoplay(2, keepLastLevel: false);

        Assert.All(reports, r => Assert.True(r.Won, r.ToJson()));
        // Zone 1 opens with the free triple reward; its second level has only next. The coins taken in flight are paid as they are taken.
        Assert.Equal(0, reports[0].Reward % 3);
        Assert.Equal(reports[0].Coins + reports[0].Reward, reports[0].Money);
        Assert.Equal(reports[0].Money + reports[1].Coins + reports[1].Reward, reports[1].Money);
        Assert.Equal(reports[1].Money, Storage.Saves.Money);
        Assert.Contains($"\"reward\":{reports[1].Reward},\"money\":{reports[1].Money}", reports[1].ToJson());
        Assert.Equal(new LevelProgress(1, 2, 0, LEVELS_DONE + 2), MapController.Progress);
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [InlineData(2, 40 + 8, 3)]  // a normal location: the reward three times
    [InlineData(4, 0, 3)]       // the bonus location: its own multiplier
    public void AwayFromAZonesFirstLocation_TheMultipliedReward_IsPaidOnlyForAnAdvertisementWatchedToItsEnd(int location, int expected, int multiplier)
    {
        using var game = Session(1, location);
        var window = Park(game, 2, Parking.ParkingType.Normal);
        int reward = window.LastReward;
        if (expected > 0)
            Assert.Equal(expected, reward);

        Tap(game, window.DoubleRewardButton!);
        Assert.Equal("LEVEL_REWARD_X2", game.Host.Ads.ShowingPlacement);
        game.Host.Ads.Close();
        game.Host.RunFrames(1);
        Assert.True(window.IsShown);
        Assert.Equal(reward, window.LastReward);

        Tap(game, window.DoubleRewardButton!);
        game.Host.Ads.CompleteRewarded();
        game.Host.RunFrames(1);
        GoOn(game, window);
        Assert.Equal(reward * multiplier, Storage.Saves.Money);
        Assert.False(window.IsShown);
        Assert.Equal(location == 4 ? 0 : location + 1, Storage.Saves.LocationId);
    }

    private static GameSession Session(int zone, int location, int startMoney = 0) =>
        new(new LevelProgress(zone, location, 0, LEVELS_DONE), () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Money = startMoney;
        });

    /// <summary>Parks the car with <paramref name="flips"/> whole flips and waits until the window offers its way on.</summary>
    private static CompletedWindow Park(GameSession game, int flips, Parking.ParkingType parking)
    {
        SetFlips(flips);
        StatisticsCounting.Instance!.finishOnBottom = parking == Parking.ParkingType.Perfect;
        game.Car.isFire = parking == Parking.ParkingType.OnFire;
        game.Parking.Complete();
        Assert.Equal(parking, game.Parking.LastParkingType);
        var window = Windows.Of(game).Completed!;
        game.Host.RunUntil(() => window.ControlsShown, 10f, "the completed window offers its way on");
        return window;
    }

    // The throw's whole flips, as if the car had turned that often in the air.
    private static void SetFlips(int flips) =>
        typeof(StatisticsCounting).GetField("_flips", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(StatisticsCounting.Instance, (float)flips);

    /// <summary>Taps the skin page's control that goes on without an advertisement.</summary>
    private static void GoOn(GameSession game, CompletedWindow window)
    {
        Assert.True(window.SkinPageShown);
        var rect = RectTransform.Of(window.SkinPageOnward!);
        Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
    }

    private static void Tap(GameSession game, CanvasGroup control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        Windows.Tap(game, rect.LocalToScreen(rect.Rect.Center));
    }

    private static Engine.Scene.SceneObject Find(CompletedWindow window, string path) =>
        window.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"No {path} in the completed window.");

    private static Label Label(CompletedWindow window, string path) => Find(window, path).GetComponent<Label>()!;
}
