/*
 * Checks how Interface.StartWithDelay runs a combined delegate after a delay. Two DelayProbe
 * components count their calls, one on the level destroyed during the wait and one on an object
 * that stays.
 */
using Lobcar.Engine.Scene;
using Lobcar.Game.Core;
using Lobcar.Game.Tests.Levels;
using Lobcar.Game.UI;

namespace Lobcar.Game.Tests.UI;

public sealed class InterfaceTests
{
    [Fact]
    public void DelayedEventHandlers_RunOnGameTime_SkipTheDestroyed_AndOneThatThrowsStopsNoOther()
    {
        using var game = new GameSession(beforeScene: () => Storage.Saves.StoryShown = true);
        var ui = Interface.Instance!;
        var gone = game.Map.CurrentLevel!.AddComponent<DelayProbe>();
        var stays = game.World.CreateObject("Stays").AddComponent<DelayProbe>();
        Action handlers = gone.Count;
        // Placed between the two probes on purpose: a plain multicast call would stop here, so the
        // count of 1 on the last probe shows that handlers are run separately.
        handlers += () => throw new InvalidOperationException("a broken listener");
        handlers += stays.Count;

        game.World.Time.TimeScale = 0.5f;
        ui.StartWithDelay(handlers, 0.05f);
        game.World.DestroyImmediate(game.Map.CurrentLevel!);
        game.Host.RunSeconds(0.07f);
        Assert.Equal(0, stays.Calls); // 0.05 s of game time take 0.1 s at half speed
        // Both runs together give 0.14 s, which is 0.07 s of game time, past the 0.05 s delay.
        game.Host.RunSeconds(0.07f);

        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, stays.Calls);
        Assert.Contains(game.Host.Errors, e => e.Contains("a broken listener"));
        game.World.Time.TimeScale = 1f;
    }
}

/// <summary>Counts the calls it receives.</summary>
internal sealed class DelayProbe : Behaviour
{
    public int Calls { get; private set; }

    public void Count() => Calls++;
}
