using System.Numerics;
using System.Reflection;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Templates;
using Lobcar.Game.Car;
using Lobcar.Game.Passengers;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Scoring;
using Lobcar.Game.Tests.UI;
using Lobcar.Game.UI;

namespace Lobcar.Game.Tests.Levels;

/// <summary>The way from one level to the next on the real game: skipping a failed level, paying a reward once, and what the old level leaves behind.</summary>
public sealed class LevelFlowTests
{
    // Level_1_2 asks 2 / 3 / 5 flips, so a throw without a flip fails on the parking.
    private static readonly LevelProgress Level12 = new(1, 2, 0, 11);

    public static TheoryData<string> SkipWays => ["fail window's skip", "completed window's end while closed"];

    [Theory]
    [MemberData(nameof(SkipWays))]
    public void SkippingAFailedLevelRightAfterStartUp_PaysNothing_AndGoesOnToTheNextLevel(string way)
    {
        using var game = Session(startMoney: 100);
        var windows = Windows.Of(game);
        game.Parking.Complete();
        Assert.True(windows.Fail!.IsShown);
        Assert.False(windows.Completed!.IsShown);

        if (way == "fail window's skip")
            LevelFlow.Instance!.Skip();
        else
        {
            // What the skip's reward does step by step: the fail window goes, then the completed window's end runs.
            windows.Fail.Hide();
            windows.Completed.Hide();
        }
        game.Host.RunSeconds(0.5f);

        Assert.Equal(100, Storage.Saves.Money);
        Assert.Equal(Level12.Next(2), MapController.Progress);
        Assert.Equal("Level_1_3", game.Map.CurrentLevel!.Name);
        Assert.Equal(Level12.Next(2).InfinityLocationId, game.Host.Prefs.GetInt("InfinityLocataionId", -1));
        Assert.False(windows.Fail.IsShown);
        Assert.False(windows.Completed.IsShown);
        Assert.True(windows.Menu!.IsShown);
        Assert.True(windows.Game!.IsShown);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void AWonLevelsReward_IsPaidOnce_ThoughTheNextLevelIsSkippedOrTheWindowEndedTwice()
    {
        using var game = Session(startMoney: 0);
        var completed = Windows.Of(game).Completed!;
        SetFlips(2);
        game.Parking.Complete();
        game.Host.RunUntil(() => completed.ControlsShown, 10f, "the completed window offers its way on");
        int reward = completed.LastReward;
        Assert.Equal(48, reward);

        completed.Hide();
        completed.Hide(); // the new level has not been played: nothing more is paid, nothing skipped
        Assert.Equal(Level12.Next(2), MapController.Progress);

        // The next level fails and is skipped: the reward already paid is not paid again.
        game.Parking.Complete();
        LevelFlow.Instance!.Skip();

        Assert.Equal(reward, Storage.Saves.Money);
        Assert.Equal(reward, LevelFlow.Instance.LastReward);
        Assert.Equal(Level12.Next(2).Next(2), MapController.Progress);
    }

    [Fact]
    public void ARoofCrashAtLevelTwelve_LeavesNoLoosePartInTheNextLevel()
    {
        using var game = Session(startMoney: 0);
        var car = game.Car;
        // Upside down above the launch pad, falling flat onto the roof.
        car.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0f, 3f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * car.Transform.Rotation);
        game.Host.RunUntil(() => Windows.Of(game).Fail!.IsShown, 10f, "the roof crash fails the level");
        // The four wheels and every breakable part of the body came off; every passenger was thrown out.
        Assert.Equal(4 + car.MyBody!.GetComponentsInChildren<BreakDetail>(true).Length, car.FreeParts.Count);
        var parts = car.FreeParts.ToArray();
        var crew = game.World.FindObjectsOfType<Human>();
        Assert.NotEmpty(crew);
        Assert.All(crew, h => Assert.Null(h.Transform.Parent));

        LevelFlow.Instance!.Skip();
        game.Host.RunFrames(1);

        Assert.Equal("Level_1_3", game.Map.CurrentLevel!.Name);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
        // Every wheel in the world belongs to the new level's car.
        Assert.All(game.World.FindObjectsOfType<Wheel>(true), w => Assert.Same(game.Car, w.GetComponentInParent<CarController>()));
        // So does every passenger: the thrown-out ones went with the old level.
        Assert.All(crew, h => Assert.True(h.IsDestroyed));
        Assert.All(game.World.FindObjectsOfType<Human>(true), h => Assert.Same(game.Car, h.GetComponentInParent<CarController>()));
        Assert.Empty(game.Host.Errors);
    }

    public static TheoryData<string> ReloadWays => ["fail window's retry", "fail window's skip", "restart control"];

    // Retry, skip and the restart control, asked in a frame, are taken at that frame's end: the frame
    // is drawn as it was (the failed level with its window, or the level in play), the next one shows
    // the level built anew with the menu, no frame is drawn without a level, and the level was
    // compiled already (the same one, or the next one compiled ahead while this was played).
    [Theory]
    [MemberData(nameof(ReloadWays))]
    public void AReloadAskedInAFrame_DrawsThatFrameAsItWas_AndTheNextOneWithTheLevelBuiltAnew(string way)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var compiledOnMain = new List<string>();
        using var game = Session(startMoney: 100, () =>
        {
            var compile = Resources.FindLoader("template")!.Load;
            Resources.RegisterLoader("template", typeof(ObjectTemplate), [".json"], file =>
            {
                if (Environment.CurrentManagedThreadId == mainThread)
                    compiledOnMain.Add(Resources.ToResourcePath(file));
                return compile(file);
            });
        });
        var windows = Windows.Of(game);
        if (way == "restart control")
        {
            // An aim begun and called off: the level is in play, the menu gone.
            game.Host.Input.Press(Windows.AimPoint(game));
            game.Host.RunFrames(2);
            game.Host.Input.Release();
            game.Host.RunFrames(1);
        }
        else
        {
            game.Parking.Complete();
        }
        Resources.WaitForAhead();
        compiledOnMain.Clear();
        var old = game.Map.CurrentLevel;
        var screen = new ScreenRecorder(() =>
            $"{game.Map.CurrentLevel?.Name ?? "no level"} {(ReferenceEquals(game.Map.CurrentLevel, old) ? "old" : "new")} fail={windows.Fail!.IsShown}");
        game.World.Renderer = screen;
        Action ask = way switch
        {
            "fail window's retry" => windows.Fail!.Retry,
            "fail window's skip" => LevelFlow.Instance!.Skip, // what the rewarded advertisement's end calls
            _ => game.World.FindObjectsOfType<RestartButton>(true).Single().Restart,
        };
        game.World.CreateObject("Tapper").AddComponent<AskOnUpdate>().Ask = ask;

        game.Host.RunFrames(2);

        bool skipped = way == "fail window's skip";
        var expected = skipped ? Level12.Next(2) : Level12;
        Assert.Equal(new[] { $"Level_1_2 old fail={way != "restart control"}", $"{(skipped ? "Level_1_3" : "Level_1_2")} new fail=False" }, screen.Frames);
        Assert.True(windows.Menu!.IsShown);
        Assert.Equal(expected, MapController.Progress);
        Assert.Equal(expected.InfinityLocationId, game.Host.Prefs.GetInt("InfinityLocataionId", -1));
        Assert.Equal(100, Storage.Saves.Money);
        Assert.Empty(compiledOnMain);
        Assert.Empty(game.Host.Errors);
    }

    private sealed class ScreenRecorder(Func<string> look) : Engine.Rendering.IRenderer
    {
        public List<string> Frames { get; } = new();

        public void Render(Engine.Scene.World world) => Frames.Add(look());
    }

    private sealed class AskOnUpdate : Engine.Scene.Behaviour
    {
        public Action? Ask;

        protected override void Update()
        {
            Ask?.Invoke();
            Ask = null;
        }
    }

    private static GameSession Session(int startMoney, Action? beforeScene = null) =>
        new(Level12, () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Money = startMoney;
            Storage.Saves.NewLogicChecked = true;
            Storage.Saves.WithFellOnRoofLogic = true;
            beforeScene?.Invoke();
        });

    private static void SetFlips(int flips) =>
        typeof(StatisticsCounting).GetField("_flips", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(StatisticsCounting.Instance, (float)flips);
}
