using Lobcar.Engine.Diagnostics;

namespace Lobcar.Engine.Storage;

// Writing: the game thread copies the values and hands the copy to the preference writer thread,
// which writes it while the game goes on. Each copy holds every value, so a newer copy handed over
// while an older one is being written replaces any copy still waiting: the older one lands first,
// the newest last, and nothing in between is needed. How a write went is taken in on the game thread
// (the next frame, or a wait), which is where the log and SaveProblem learn of it.
public sealed partial class PreferenceStore
{
    private readonly object _gate = new();

    // Shared with the writer thread, under _gate. Copies are counted from 1.
    private Dictionary<string, object>? _handedOver; // the newest copy, until the writer takes it
    private bool _queued; // the writer has this store in its queue
    private long _handed; // copies handed over so far (the game thread counts them)
    private long _done; // the newest copy the writer has finished with
    private long _written; // the newest copy on the disk
    private string? _doneFailure; // why copy _done is not on the disk; null when it is

    // The game thread's own.
    private long _seen; // the newest finished copy taken in
    private double _lastTick = double.NaN;
    private bool _disposed;

    /// <summary>
    /// Writes pending changes now, through to the disk, before returning (after any delayed write
    /// still on its way). True when the file holds every change (or there was nothing to write); false
    /// when the write failed (logged, and <see cref="SaveProblem"/> says why; the changes stay pending
    /// and are retried).
    /// </summary>
    public bool Flush() => WriteAndWait(null);

    /// <summary>
    /// <see cref="Flush"/>, with <paramref name="work"/> done here while the changes made so far go to
    /// the disk on the writer thread: the call returns once both are done, so those changes are on the
    /// disk when it returns, as with <see cref="Flush"/>, and the wait for the disk overlaps the work
    /// (the next level is built while the won one is written). A change <paramref name="work"/> makes
    /// stays pending for the next write. True when the file holds every change made before the call.
    /// </summary>
    public bool FlushWhile(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return WriteAndWait(work);
    }

    /// <summary>
    /// Waits for the writes already handed to the writer thread (a delayed write on its way) and takes
    /// in how they went; changes whose delay still runs are left to it (<see cref="Flush"/> writes them
    /// too). True when the last write handed over is on the disk, or none was.
    /// </summary>
    public bool WaitForWrites()
    {
        long written = WaitFor(_handed);
        TakeIn(flushing: false);
        return written == _handed;
    }

    /// <summary>
    /// Called once a frame with the real time since start-up (seconds): the first call after a change
    /// starts the delay, the first call at least <see cref="WRITE_DELAY"/> later hands the values to the
    /// writer thread. A write that failed is taken in here and tried again <see cref="RETRY_DELAY"/> later.
    /// </summary>
    public void Tick(double realTimeSeconds)
    {
        _lastTick = realTimeSeconds;
        if (_seen != _handed)
            TakeIn(flushing: false);
        if (!_dirty || FilePath == null || _disposed)
            return;
        if (double.IsNaN(_dueAt))
        {
            _dueAt = realTimeSeconds + WRITE_DELAY;
            return;
        }
        if (realTimeSeconds < _dueAt - 1e-9)
            return;
        if (_writeBlocked)
        {
            // Nothing is written over a save that could not be read; SaveProblem says so already.
            _dueAt = realTimeSeconds + RETRY_DELAY;
            return;
        }
        HandOver();
    }

    /// <summary>
    /// Writes what is pending and waits for it and for any write on its way (as <see cref="Flush"/>);
    /// the store can still be read afterwards, and a change to it is refused. A failed last write is
    /// logged and left in <see cref="HasUnsavedChanges"/> and <see cref="SaveProblem"/>.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Flush();
        _disposed = true;
    }

    private bool WriteAndWait(Action? work)
    {
        if (FilePath == null)
        {
            _dirty = false;
            work?.Invoke();
            return true;
        }
        // A delayed write that failed since the last frame has its changes pending again: written now.
        TakeIn(flushing: true);
        bool blocked = _dirty && _writeBlocked;
        bool handed = _dirty && !_writeBlocked;
        if (handed)
            HandOver();
        long copy = _handed;
        long written;
        try
        {
            work?.Invoke();
        }
        finally
        {
            written = WaitFor(copy);
            TakeIn(flushing: true);
            // The delayed write this waited for failed: what it held is written now, as a flush promises.
            if (written < copy && !handed && _dirty && !_writeBlocked)
            {
                HandOver();
                copy = _handed;
                written = WaitFor(copy);
                TakeIn(flushing: true);
            }
        }
        return !blocked && written >= copy;
    }

    /// <summary>Copies the values (the writer never reads the live ones) and hands the copy to the writer thread.</summary>
    private void HandOver()
    {
        var copy = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _dirty = false;
        _dueAt = double.NaN;
        lock (_gate)
        {
            _handed++;
            _handedOver = copy;
            if (!_queued)
            {
                _queued = true;
                PreferenceWriter.Queue(this);
            }
        }
    }

    /// <summary>Waits until the writer has finished with copy <paramref name="copy"/>; the newest copy on the disk then.</summary>
    private long WaitFor(long copy)
    {
        lock (_gate)
        {
            while (_done < copy)
                Monitor.Wait(_gate);
            return _written;
        }
    }

    /// <summary>
    /// Takes in the newest write the writer finished since the last look. One that worked clears
    /// <see cref="SaveProblem"/>; one that failed sets it and is logged, and when no newer copy is on its
    /// way its changes are pending again, tried again <see cref="RETRY_DELAY"/> after the last frame
    /// (the log says when, except for a flush's own write, whose caller learns of it from the flush).
    /// </summary>
    private void TakeIn(bool flushing)
    {
        long done;
        string? failure;
        lock (_gate)
        {
            done = _done;
            failure = _doneFailure;
        }
        if (done == _seen)
            return;
        _seen = done;
        if (failure == null)
        {
            SaveProblem = null;
            if (_loggedWriteFailure != null)
                Log.Info($"Preferences are written to {FilePath} again.");
            _loggedWriteFailure = null;
            return;
        }
        SaveProblem = failure;
        if (done < _handed)
        {
            // A newer copy, which holds these changes too, is on its way.
            LogWriteFailure(failure, "");
            return;
        }
        _dirty = true;
        if (!double.IsNaN(_lastTick))
            _dueAt = _lastTick + RETRY_DELAY;
        LogWriteFailure(failure, flushing || double.IsNaN(_lastTick) ? "" : $" Trying again in {RETRY_DELAY} s.");
    }

    /// <summary>On the writer thread: writes the copy handed over, then says how it went and wakes whoever waits.</summary>
    internal void WriteHandedOver()
    {
        Dictionary<string, object> values;
        long copy;
        lock (_gate)
        {
            values = _handedOver!;
            copy = _handed;
            _handedOver = null;
        }
        string? failure = WriteFile(values);
        lock (_gate)
        {
            _done = copy;
            _doneFailure = failure;
            if (failure == null)
                _written = copy;
            // A copy handed over meanwhile goes behind the other stores waiting.
            _queued = _handedOver != null;
            if (_queued)
                PreferenceWriter.Queue(this);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Writes <paramref name="values"/> as the file; null when the file holds them, else why not.</summary>
    private string? WriteFile(Dictionary<string, object> values)
    {
        try
        {
            var bytes = PreferenceFile.Serialise(values);
            // A file this store would refuse to read back must never replace the one on the disk.
            if (bytes.Length > PreferenceFile.MAX_BYTES)
                throw new IOException($"the preferences would take {bytes.Length} bytes, more than the {PreferenceFile.MAX_BYTES} a saved game may hold");
            AtomicFile.Write(FilePath!, bytes);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the writer or the disk throws, the changes stay in memory and the old file stays whole.
            return $"the preferences could not be written to {FilePath}: {e.Message.TrimEnd('.')}";
        }
    }

    /// <summary>Logs a failed write once per distinct reason, so that a retry every few seconds does not flood the log.</summary>
    private void LogWriteFailure(string failure, string then)
    {
        if (failure == _loggedWriteFailure || _writeBlocked)
            return;
        _loggedWriteFailure = failure;
        Log.Error($"{char.ToUpperInvariant(failure[0])}{failure[1..]}.{then}");
    }
}
