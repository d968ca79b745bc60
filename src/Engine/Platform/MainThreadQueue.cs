using System.Collections.Concurrent;
using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Platform;

/// <summary>
/// Hands work from other threads (web answers, platform callbacks) to the main thread. The world runs
/// it once per frame, right after input is read, so results reach the game at one fixed point of the
/// frame order and never while a frame's behaviours run. Work posted to a disposed world never runs.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<IMainThreadWork> _work = new();
    private bool _shutDown;

    /// <summary>Actions posted and not run yet, plus work still waiting.</summary>
    public int Pending => _posted.Count + _work.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_shutDown)
            _posted.Enqueue(action);
    }

    internal void Add(IMainThreadWork work)
    {
        if (_shutDown)
            work.Abandon();
        else
            _work.Add(work);
    }

    /// <summary>Runs everything posted before this call, then polls the waiting work. Main thread only.</summary>
    internal void Run()
    {
        // Actions posted while these run wait for the next frame, so a chain of posts cannot hold a frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A main-thread callback failed: {e}");
            }
        }
        for (int i = 0; i < _work.Count; i++)
        {
            bool done;
            try
            {
                done = _work[i].Poll();
            }
            catch (Exception e)
            {
                Log.Error($"A main-thread completion failed: {e}");
                done = true;
            }
            if (_shutDown)
                return; // a completion closed the world
            if (done)
                _work[i] = null!;
        }
        _work.RemoveAll(static w => w == null);
    }

    internal void Shutdown()
    {
        _shutDown = true;
        _posted.Clear();
        foreach (var w in _work)
            w.Abandon();
        _work.Clear();
    }
}
