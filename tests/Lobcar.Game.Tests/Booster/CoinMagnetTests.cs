using System.Numerics;
using Lobcar.Engine.Templates;
using Lobcar.Game.Booster;
using Lobcar.Game.Core;
using Lobcar.Game.Levels;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.Tests.UI;
using Lobcar.Testing.Platform;
using Res = Lobcar.Engine.Assets.Resources;

namespace Lobcar.Game.Tests.Booster;

/// <summary>The coin magnet on the real game: offered on the bonus level, bought for an advertisement, pulling only coins on screen near the car.</summary>
public sealed class CoinMagnetTests
{
    private static GameSession Session(int location) =>
        new(new LevelProgress(1, location, 0, 12), () => Storage.Saves.StoryShown = true);

    private static MagneticBooster Button => MagneticBooster.Instance ?? throw new InvalidOperationException("No magnet button.");

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void TheMagnetButton_IsOfferedOnTheBonusLevelOnly(int location, bool offered)
    {
        using var game = Session(location);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(offered, Button.IsShown);
        Assert.Equal(offered ? 1f : 0f, Button.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void BoughtForAnAdvertisement_TheMagnetPullsTheCoinsOnScreenNearTheCar_AndNotTheFarOnes()
    {
        using var game = Session(4);
        // The button can be tapped from its first readiness check after a video has loaded.
        game.Host.RunSeconds(1.2f);
        var car = game.Car.Transform.Position;
        var template = Res.LoadOrThrow<ObjectTemplate>("Prefabs/Level/Coin");
        var near = game.World.Instantiate(template, car + new Vector3(0f, 2f, 12f), Quaternion.Identity).GetComponent<Coin>()!;
        var far = game.World.Instantiate(template, car + new Vector3(0f, 2f, 45f), Quaternion.Identity).GetComponent<Coin>()!;
        game.Host.RunFrames(2);
        Assert.True(near.isVisible);
        Assert.True(far.isVisible);

        // Closed early, the advertisement buys nothing.
        Windows.Tap(game, Windows.ControlCentre(Button, "MagnetButton"));
        game.Host.Ads.Close();
        game.Host.RunSeconds(0.5f);
        Assert.True(Button.IsShown);
        Assert.False(CoinsMagnet.Instance!.Running);
        Assert.Equal(0f, near.MagnetSpeed);

        int money = Storage.Saves.Money;
        Windows.Tap(game, Windows.ControlCentre(Button, "MagnetButton"));
        game.Host.Ads.CompleteRewarded();
        game.Host.RunSeconds(0.3f);
        Assert.False(Button.IsShown);
        Assert.True(CoinsMagnet.Instance.Running);
        Assert.InRange(near.MagnetSpeed, Coin.MAGNET_SPEED_MIN, Coin.MAGNET_SPEED_MAX - 1);
        Assert.Equal(0f, far.MagnetSpeed);
        Assert.Contains("StartBoosterMagnetic", game.Host.Analytics.Progression.DesignEvents);
        // The pulled coin flies into the car and pays like any other.
        game.Host.RunUntil(() => near.Collected, 3f, "the pulled coin reaches the car");
        Assert.True(Storage.Saves.Money >= money + 1);
        Assert.False(far.Collected);
        Assert.Equal(BoosterType.None, BoosterController.Instance!.CurrentBooster);
    }
}
