/*
 * Measures the cost of stepping one world whose behaviours, routines and tweens all hang under a
 * single parent object. Setup fills the world once, and each measured call then advances that same
 * world, so state carries over from call to call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Tweens;

namespace Lobcar.Bench.Core;

/// <summary>
/// One frame of a busy world: 1 000 ticking behaviours, 300 running routines and 100 tweens.
/// Goal: at most 0.3 ms a frame on one core, and nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime * 90f;

        /// <summary>
        /// Shrinks the angle in proportion to its size, which counters the steady gain in Update.
        /// </summary>
        protected internal override void FixedUpdate() => Angle *= 0.999f;
    }

    private sealed class Waiter : Behaviour
    {
        public int Ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                // Hands control back to the world; without it the endless loop would never return.
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var root = _world.CreateObject("Level").Transform;
        for (int i = 0; i < 1000; i++)
            _world.CreateObject($"Spinner{i}", root).AddComponent<Spinner>();
        for (int i = 0; i < 300; i++)
        {
            var w = _world.CreateObject($"Waiter{i}", root).AddComponent<Waiter>();
            w.StartCoroutine(w.Loop());
        }
        for (int i = 0; i < 100; i++)
        {
            var t = _world.CreateObject($"Tweened{i}", root).Transform;
            // At 1/60 a step, a length of 1e6 takes about 60 million steps, so the tweens stay
            // active while measured.
            t.TweenPosition(new Vector3(i, 10, 0), 1e6f).SetEase(Ease.Linear);
        }
        // First-step work happens here, outside the measurement.
        for (int i = 0; i < 10; i++)
            _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
