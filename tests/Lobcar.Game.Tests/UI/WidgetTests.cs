/*
 * Checks interface parts that depend on saved progress, coins or the first touch, each in a full
 * game session. Saved values are set before the scene starts, because the parts read them as they
 * come up; the test then touches, taps or changes a value and reads the result. The session works
 * through static state such as Interface.Instance and Storage.Saves, so only one session may be
 * alive at a time.
 */
using Lobcar.Engine.Assets;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Game.Levels;

namespace Lobcar.Game.Tests.UI;

public sealed class WidgetTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(11, true)]
    public void WidgetFromLevelFive_ShowsFromTheSixthLevelOn_AndLetsTouchesThroughWhileHidden(int levelsDone, bool shown)
    {
        using var game = new GameSession(new LevelProgress(0, levelsDone % 4, 0, levelsDone), () => Storage.Saves.StoryShown = true);
        var template = Resources.LoadOrThrow<ObjectTemplate>("Tests/FromLevelFive");
        var widget = game.World.Instantiate(template, Interface.Instance!.Transform).GetComponent<HideBefore>()!;

        // The widget was added after the session had started, so the location is loaded again with
        // the widget in place.
        game.Map.LoadLocation();
        game.Host.RunFrames(1);

        var group = widget.GetComponent<CanvasGroup>()!;
        // Hiding works through the canvas group and not by switching the object off. With 4 levels
        // done the alpha is 0 and raycasts pass through; with 5 both turn on.
        Assert.Equal(shown, widget.Visible);
        Assert.Equal(shown ? 1f : 0f, group.Alpha);
        Assert.Equal(shown, group.Interactable);
        Assert.Equal(shown, group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(4, false)]
    public void RestartControl_ComesWithTheFirstTouch_ButNeverAtTheBonusLocation(int location, bool visible)
    {
        using var game = new GameSession(new LevelProgress(0, location, 0, location), () => Storage.Saves.StoryShown = true);
        var restart = Interface.Instance!.RestartButton!;
        game.Host.RunSeconds(0.7f);
        Assert.False(restart.SceneObject.ActiveSelf);

        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);

        // The object is switched on at both locations, so only Visible tells them apart: true at
        // 2, false at 4.
        Assert.True(restart.SceneObject.ActiveSelf);
        Assert.Equal(visible, restart.Visible);
    }

    [Fact]
    public void RestartControl_ReloadsTheLevelFromTheMenu()
    {
        using var game = new GameSession(new LevelProgress(0, 2, 0, 2), () => Storage.Saves.StoryShown = true);
        var windows = Windows.Of(game);
        game.Host.RunSeconds(0.7f);
        game.Host.Input.Press(Windows.AimPoint(game));
        game.Host.RunFrames(2);
        // The aiming finger has to come up first, so that the tap on the control is a new press.
        game.Host.Input.Release();
        game.Host.RunFrames(1);
        // Kept to compare by reference: a restart must put a new level object in place, not reset
        // this one.
        var level = game.Map.CurrentLevel;

        Windows.Tap(game, Windows.ControlCentre(windows.Game!, "Restart"));

        Assert.NotSame(level, game.Map.CurrentLevel);
        Assert.True(windows.Menu!.IsShown);
        Assert.False(Interface.Instance!.RestartButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 7, "7")]
    [InlineData(990, 510, "1.5K")]
    [InlineData(2_000_000, 0, "2M")]
    public void CoinCounter_ShowsTheCoinsShortened_AndFollowsEveryChange(int before, int added, string shown)
    {
        using var game = new GameSession(beforeScene: () =>
        {
            Storage.Saves.StoryShown = true;
            Storage.Saves.Money = before;
        });
        var label = Windows.Of(game).Game!.GetComponentInChildren<MoneyHolder>()!.GetComponentInChildren<Label>()!;
        // The label must show the saved amount before any change arrives.
        Assert.Equal(xShrink.Shrink(before), label.Text);

        Economy.AddMoney(added);

        // No frame runs after the coins are added, so the label has to follow at once. For
        // example, 990 + 510 = 1500, shown as 1.5K.
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void StoryScreen_OpensOnAFirstStart_IsSavedAsSeen_AndItsControlClosesIt()
    {
        // The block disposes of the first session before the second one starts.
        using (var first = new GameSession())
        {
            var story = Windows.Of(first).Story!;
            Assert.True(story.IsShown);
            // The story counts as seen from the moment it opens, before the player closes it.
            Assert.True(Storage.Saves.StoryShown);

            Windows.Tap(first, Windows.ControlCentre(story, "Close"));
            Assert.False(story.IsShown);
            // Writes the flag out to the preference store, where it is read back as 1.
            Storage.Saves.Save();
            Assert.Equal(1, first.Host.Prefs.GetInt("StoryShowed"));
        }
        // Sets the flag itself and does not rely on what the first session saved, so this part
        // checks only that a set flag keeps the story closed.
        using var again = new GameSession(beforeScene: () => Storage.Saves.StoryShown = true);
        Assert.False(Windows.Of(again).Story!.IsShown);
    }
}
