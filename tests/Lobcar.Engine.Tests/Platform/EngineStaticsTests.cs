/*
 * Checks that static engine state does not leak from one host run into the next. The first test
 * changes services, log settings and a registered game static inside one host, then looks between
 * hosts and inside a second one. The other test uses a service after its host has gone and expects
 * the warning about a missing one.
 */
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Platform;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Platform;

public class EngineStaticsTests
{
    private static class GameCounter
    {
        public static int Value;

        /// <summary>
        /// Runs at the first use of the class and hands the engine the action that restores Value.
        /// </summary>
        static GameCounter() => EngineStatics.Register(() => Value = 0);

        /// <summary>
        /// Empty on purpose: calling it is enough to run the static constructor, and so the
        /// registration.
        /// </summary>
        public static void Touch()
        {
        }
    }

    private sealed class ForeignClock : IClock
    {
        public DateTimeOffset UtcNow => default;

        public DateTimeOffset LocalNow => default;
    }

    [Fact]
    public void StaticState_SetInOneHost_IsGoneInTheNext()
    {
        World firstWorld;
        using (var first = new HeadlessHost())
        {
            firstWorld = first.World;
            GameCounter.Touch();
            GameCounter.Value = 7;
            Services.Clock = new ForeignClock();
            Services.Haptics.Enabled = false;
            Log.Once(LogLevel.Warning, "test-once", "said once per run");
            Log.MinimumLevel = LogLevel.Error;
        }

        // Between hosts nothing of the first one is reachable.
        Assert.Null(World.Current);
        Assert.Same(ServiceSettings.Empty, Services.Settings);
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);

        using var second = new HeadlessHost();
        Assert.Equal(0, GameCounter.Value);
        Assert.Same(second.Clock, Services.Clock);
        Assert.True(Services.Haptics.Enabled);
        Assert.Same(second.World, World.Current);
        Assert.NotSame(firstWorld, World.Current);
        // The same key as in the first host: the message can only appear here if the record of
        // keys already logged was cleared.
        Log.Once(LogLevel.Warning, "test-once", "said once per run");
        Assert.Equal(["said once per run"], second.Problems);
    }

    [Fact]
    public void Restart_ForgetsAServiceNoHostReinstalls()
    {
        using (new HeadlessHost())
            Assert.IsType<Testing.Platform.RecordedHaptics>(Services.Haptics);

        var warnings = new List<string>();
        Log.AddSink((_, m) => warnings.Add(m));
        // The using block has closed the host by now, so this call reaches the default service,
        // which warns.
        Services.Haptics.Pulse(HapticPulse.Success);
        EngineStatics.ResetAll();

        Assert.Contains(warnings, w => w.StartsWith("No haptics service was installed", StringComparison.Ordinal));
    }
}
