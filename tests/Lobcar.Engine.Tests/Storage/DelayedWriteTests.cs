using System.Text.Json;
using Lobcar.Engine.Storage;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Storage;

/// <summary>The delayed write goes to the disk on the writer thread: in order, never lost, never claimed when it failed.</summary>
public sealed class DelayedWriteTests
{
    [Fact]
    public void QuickChanges_ReachTheDiskInTheirOrder_WhileTheGameGoesOn()
    {
        using var host = new HeadlessHost();
        using var watch = new WriteWatch(holdFirst: true);
        string folder = Path.Combine(host.DataFolder, "own");
        var store = PreferenceStore.Open(folder);
        double now = 0;
        void Change(int money)
        {
            store.SetInt("Money", money);
            store.Tick(now);
            now += PreferenceStore.WRITE_DELAY;
            store.Tick(now);
        }

        Change(1);
        Assert.True(watch.FirstStarted.Wait(TimeSpan.FromSeconds(10)), "the first write never started");
        // The first write waits for the disk; the game changes the values twice meanwhile and reads them at once.
        Change(2);
        Change(3);
        Assert.Equal(3, store.GetInt("Money"));
        Assert.True(store.HasUnsavedChanges);
        watch.Release.Set();

        Assert.True(store.WaitForWrites());
        // The copy with 2 was still waiting when 3 came: the newest replaced it.
        Assert.Equal([1, 3], watch.Written);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, PreferenceStore.Open(folder).GetInt("Money"));
    }

    public static TheoryData<string, Func<HeadlessHost, bool>> Leaving => new()
    {
        { "quit", h => { h.World.RaiseApplicationQuit(); return true; } },
        { "the won level's save", h => h.Prefs.FlushWhile(() => { }) },
        { "flush", h => h.Prefs.Flush() },
        { "dispose", h => { h.Prefs.Dispose(); return true; } },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void LeavingDuringADelayedWrite_WaitsForIt_AndWritesTheChangesSince(string how, Func<HeadlessHost, bool> leave)
    {
        using var host = new HeadlessHost();
        using var watch = new WriteWatch(holdFirst: true);
        Prefs.SetInt("Money", 1);
        host.RunSeconds(1f);
        Assert.True(watch.FirstStarted.Wait(TimeSpan.FromSeconds(10)), "the delayed write never started");
        Prefs.SetInt("Money", 2);

        // The first write goes on to the disk (its rename and flushes) as the game leaves.
        watch.Release.Set();
        Assert.True(leave(host), how);

        Assert.Equal([1, 2], watch.Written);
        Assert.False(host.Prefs.HasUnsavedChanges);
        Assert.Equal(2, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
    }

    [Fact]
    public void QuitJustAfterADelayedWriteFailed_WritesItsChanges()
    {
        using var host = new HeadlessHost();
        using var watch = new WriteWatch(holdFirst: true) { Failures = 1 };
        Prefs.SetInt("Money", 1);
        host.RunSeconds(1f);
        Assert.True(watch.FirstStarted.Wait(TimeSpan.FromSeconds(10)), "the delayed write never started");

        // The delayed write fails as the game quits, before any frame has learnt of it.
        watch.Release.Set();
        host.World.RaiseApplicationQuit();

        Assert.Equal([1], watch.Written);
        Assert.False(host.Prefs.HasUnsavedChanges);
        Assert.Equal(1, PreferenceStore.Open(host.DataFolder).GetInt("Money"));
    }

    [Fact]
    public void FailedWrite_IsNeverReportedAsWritten_AndIsTriedAgainUntilItIs()
    {
        using var host = new HeadlessHost();
        using var watch = new WriteWatch(holdFirst: false) { Failures = 2 };
        string folder = Path.Combine(host.DataFolder, "own");
        var store = PreferenceStore.Open(folder);
        double now = 0;
        store.SetInt("Money", 7);
        store.Tick(now);
        now += PreferenceStore.WRITE_DELAY;
        store.Tick(now);

        Assert.False(store.WaitForWrites());
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("disk full", store.SaveProblem);
        // A flush meanwhile fails the same way; the reason is logged once.
        Assert.False(store.Flush());
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(host.Errors, e => e.Contains("disk full"));

        // Nothing is tried again before the retry delay is over; then the write goes through.
        now += PreferenceStore.RETRY_DELAY - 0.1;
        store.Tick(now);
        Assert.False(store.WaitForWrites());
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FILE_NAME)));
        now += 0.1;
        store.Tick(now);
        Assert.True(store.WaitForWrites());

        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        Assert.Equal([7], watch.Written);
        Assert.Equal(7, PreferenceStore.Open(folder).GetInt("Money"));
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Money", 8));
        Assert.Equal(7, store.GetInt("Money"));
    }

    /// <summary>Sees each write just before it replaces the file: notes the "Money" it holds, can hold the first back, can fail.</summary>
    private sealed class WriteWatch : IDisposable
    {
        private readonly List<int> _written = [];
        private int _writes;
        private int _failures;

        public WriteWatch(bool holdFirst)
        {
            if (!holdFirst)
                Release.Set();
            AtomicFile.BeforeReplace = Seen;
        }

        public ManualResetEventSlim FirstStarted { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        /// <summary>How many of the next writes fail (a full disk).</summary>
        public int Failures
        {
            init => _failures = value;
        }

        public int[] Written
        {
            get
            {
                lock (_written)
                    return [.. _written];
            }
        }

        private void Seen(string temp)
        {
            if (Interlocked.Increment(ref _writes) == 1)
            {
                FirstStarted.Set();
                // A game thread that waited for this write here would never let it go: fail instead of hanging.
                if (!Release.Wait(TimeSpan.FromSeconds(10)))
                    throw new TimeoutException("the first write was never let go");
            }
            if (Interlocked.Decrement(ref _failures) >= 0)
                throw new IOException("disk full");
            using var file = JsonDocument.Parse(File.ReadAllBytes(temp));
            lock (_written)
                _written.Add(file.RootElement.GetProperty("ints").TryGetProperty("Money", out var money) ? money.GetInt32() : -1);
        }

        public void Dispose()
        {
            AtomicFile.BeforeReplace = null;
            FirstStarted.Dispose();
            Release.Dispose();
        }
    }
}
