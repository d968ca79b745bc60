namespace Lobcar.Engine.Storage;

/// <summary>
/// The thread that puts saved games on the disk. A store hands it a copy of its values and goes on;
/// the thread makes the file's bytes and replaces the file (<see cref="AtomicFile"/>), with its flushes
/// to the disk, so the frame that saves does not wait for the disk. Stores are written one at a time
/// in the order they asked, and a store asks again only once its last copy is written, so the copies
/// of one store reach the disk in the order they were taken. One thread serves the whole process: it
/// starts with the first store that keeps a file and lives as long as the process, in the background
/// (it never keeps the process running; whoever quits waits for the writes it needs, see
/// <see cref="PreferenceStore.Flush"/>).
/// </summary>
internal static class PreferenceWriter
{
    private static readonly Queue<PreferenceStore> Waiting = new();
    private static Thread? _thread;

    /// <summary>Starts the thread when it is not running yet, so that the first write does not start it in its frame.</summary>
    public static void Start()
    {
        lock (Waiting)
        {
            if (_thread != null)
                return;
            _thread = new Thread(Run) { IsBackground = true, Name = "Preference writer" };
            _thread.Start();
        }
    }

    /// <summary>Has the thread write <paramref name="store"/>'s copy handed over (the store calls this under its own lock).</summary>
    public static void Queue(PreferenceStore store)
    {
        Start();
        lock (Waiting)
        {
            Waiting.Enqueue(store);
            Monitor.Pulse(Waiting);
        }
    }

    private static void Run()
    {
        while (true)
        {
            PreferenceStore store;
            lock (Waiting)
            {
                while (Waiting.Count == 0)
                    Monitor.Wait(Waiting);
                store = Waiting.Dequeue();
            }
            store.WriteHandedOver();
        }
    }
}
