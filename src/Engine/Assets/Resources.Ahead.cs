namespace Lobcar.Engine.Assets;

// Loading ahead: an asset the game will want soon (the next level) is read and compiled on a pool
// thread, so that the frame which needs it finds it in the cache. Every loader of the engine reads
// content only (files into plain objects, nothing of the window's: no texture, mesh or font atlas),
// which is what makes that safe; the drawing side builds its own resources on the main thread when
// it first draws them.
public static partial class Resources
{
    // Assets being read, by kind and path, with the thread reading them: another thread asking for
    // one of them waits for it instead of reading the file a second time.
    private static readonly AssetTable<Thread> _loading = new();
    private static readonly Queue<(string Path, Type Type)> _aheadQueue = new();
    private static Task? _aheadRunner;
    private static bool _aheadRunning;

    // True on the thread that loads ahead. It never waits for another thread's load (it reads its
    // own copy and keeps the first one cached instead), so two threads can never wait on each other.
    [ThreadStatic]
    private static bool _onAheadThread;

    /// <summary>
    /// Starts loading the asset at this path on a pool thread, after whatever was asked for ahead
    /// before it; a later <see cref="Load{T}"/> returns it from the cache, or, if it is still being
    /// read, waits for the rest of that read. Nothing happens when it is cached already. A missing
    /// or broken asset is not reported here: the later load reports it.
    /// </summary>
    public static void LoadAhead<T>(string path) where T : class
    {
        lock (_lock)
        {
            if (TryNormalise(path, out var normal, out _) && ResolvedLoader(normal, typeof(T), null) is { } known
                && _cache.TryGetValue(known.Kind, normal, out _))
                return;
            _aheadQueue.Enqueue((path, typeof(T)));
            if (_aheadRunning)
                return;
            _aheadRunning = true;
            _aheadRunner = Task.Run(RunAhead);
        }
    }

    /// <summary>Returns once everything asked for by <see cref="LoadAhead{T}"/> has been loaded (or has failed).</summary>
    public static void WaitForAhead()
    {
        Task? runner;
        lock (_lock)
            runner = _aheadRunner;
        runner?.Wait();
    }

    private static void RunAhead()
    {
        _onAheadThread = true;
        try
        {
            while (true)
            {
                (string Path, Type Type) next;
                lock (_lock)
                {
                    if (!_aheadQueue.TryDequeue(out next))
                    {
                        _aheadRunning = false;
                        return;
                    }
                }
                try
                {
                    LoadCore(next.Path, next.Type, null);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The load that needs it reports the fault, on the main thread, as it always has.
                }
            }
        }
        finally
        {
            _onAheadThread = false;
        }
    }

    /// <summary>
    /// Under the lock: the asset when it is cached, or still alive after <see cref="UnloadUnusedAssets"/>;
    /// while another thread is reading it, waits for that read (except on the ahead thread). Null when
    /// the caller is to read it.
    /// </summary>
    private static object? TakeLoaded(string kind, string normal)
    {
        while (true)
        {
            if (_cache.TryGetValue(kind, normal, out var cached))
                return cached;
            if (_released.Remove(kind, normal, out var weak) && weak.TryGetTarget(out var alive))
            {
                _cache.Set(kind, normal, alive);
                return alive;
            }
            if (_onAheadThread || !_loading.TryGetValue(kind, normal, out var reader) || reader == Thread.CurrentThread)
                return null;
            // Released while waiting; the reader's EndLoading wakes every waiter.
            Monitor.Wait(_lock);
        }
    }

    private static void BeginLoading(string kind, string normal)
    {
        if (!_loading.TryGetValue(kind, normal, out _))
            _loading.Set(kind, normal, Thread.CurrentThread);
    }

    private static void EndLoading(string kind, string normal)
    {
        lock (_lock)
        {
            if (_loading.TryGetValue(kind, normal, out var reader) && reader == Thread.CurrentThread)
                _loading.Remove(kind, normal);
            Monitor.PulseAll(_lock);
        }
    }
}
