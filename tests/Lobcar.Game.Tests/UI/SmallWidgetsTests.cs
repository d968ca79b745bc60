/*
 * Plays three small interface parts inside a running game session and checks what a player would
 * see of them. Each test starts a session through one shared builder, runs at least a frame, then
 * puts its part under the live interface, either from a test template or built by hand in code.
 * After that it steps frames and reads the components, so the timings below are counted in frames.
 */
using Lobcar.Engine.Assets;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.UI;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;
using Lobcar.Testing.Platform;

namespace Lobcar.Game.Tests.UI;

/// <summary>The advertisement control, the fade-in control and the one-time tutorial hand, in the real interface.</summary>
public sealed class SmallWidgetsTests
{
    private static GameSession Session(Action? before = null) => new(beforeScene: () =>
    {
        // Must be set before the scene starts, or the story screen opens on top of the part under
        // test.
        Storage.Saves.StoryShown = true;
        before?.Invoke();
    });

    private static SceneObject Place(GameSession game, string template) =>
        game.World.Instantiate(Resources.LoadOrThrow<ObjectTemplate>(template), Interface.Instance!.Transform);

    [Fact]
    public void AdControl_IsTappableShiningAndInItsColour_OnlyWhileAVideoIsReady_CheckedOnceASecond()
    {
        // The load is held from before the scene starts, so no video is ready until the test
        // finishes the load itself.
        using var game = Session(() => ((ScriptedAdvertisementSdk)Services.Advertisements).AutoLoad = ScriptedLoad.Hold);
        game.Host.RunFrames(2);
        var control = Place(game, "Tests/AdControl");
        var button = control.GetComponent<Button>()!;
        var image = control.GetComponent<Image>()!;
        var shine = control.GetComponentInChildren<UIShine>()!;
        game.Host.RunFrames(1);

        Assert.False(button.Interactable);
        Assert.False(shine.Enabled);
        Assert.Equal("#808080FF", image.Color.ToHex());

        // Hidden while greyed out (the in-play overlay goes at a failed throw) and shown again: it
        // keeps its own colour for when a video is ready, not the grey.
        control.SetActive(false);
        control.SetActive(true);
        game.Host.RunFrames(1);
        Assert.Equal("#808080FF", image.Color.ToHex());

        game.Host.Ads.FinishLoad(AdFormat.Rewarded);
        // Half a second is 30 frames, short of the next check; the 36 frames after it carry the
        // total past one second.
        game.Host.RunSeconds(0.5f);
        Assert.False(button.Interactable); // not checked again yet
        game.Host.RunSeconds(0.6f);
        Assert.True(button.Interactable);
        Assert.True(shine.Enabled);
        Assert.Equal("#7A3FCFFF", image.Color.ToHex());
    }

    [Fact]
    public void FadedControl_ComesInOverASecond_AfterItsDelay_EachTimeItShows()
    {
        using var game = Session();
        game.Host.RunFrames(1);
        var control = game.World.CreateObject("Faded", Interface.Instance!.Transform);
        control.AddComponent<RectTransform>();
        var group = control.AddComponent<CanvasGroup>();
        control.AddComponent<FadedButton>();

        // No frame has run since the component was added, so the group must already be clear at
        // that moment, not one frame later.
        Assert.Equal(0f, group.Alpha);
        game.Host.RunSeconds(0.9f);
        Assert.Equal(0f, group.Alpha);
        // Now 1.5 s in: past the delay and partway through the fade. The wide range keeps the test
        // from depending on the exact frame.
        game.Host.RunSeconds(0.6f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        game.Host.RunSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);

        control.SetActive(false);
        control.SetActive(true);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TutorialHand_ShowsUntilDismissedOnce_ThenStaysAwayWhereverItShows()
    {
        using var game = Session();
        game.Host.RunFrames(1);
        var first = Hand(game);
        Assert.True(first.SceneObject.ActiveSelf);

        first.Hide();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1, game.Host.Prefs.GetInt("ShopTutor"));
        // The same hand in a later run (or on another screen) reads the saved key.
        Assert.False(Hand(game).SceneObject.ActiveSelf);
    }

    private static TutorHand Hand(GameSession game)
    {
        var hand = game.World.CreateObject("Hand", Interface.Instance!.Transform);
        // Kept inactive while it is put together, so the hand does not come on before it has the
        // key to look up.
        hand.SetActive(false);
        hand.AddComponent<RectTransform>();
        var component = hand.AddComponent<TutorHand>();
        // The key is a private field, so it is set by reflection; renaming the field makes this
        // lookup return null and the test fail here.
        typeof(TutorHand).GetField("_tutorialName", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(component, "ShopTutor");
        hand.SetActive(true);
        return component;
    }
}
