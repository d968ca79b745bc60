using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Lobcar.Bench.Measured;

/// <summary>
/// The runtime's own account of a stretch of the main thread: each method the JIT compiled (with
/// the time it took) and each type it loaded, from the runtime's events, for finding what the first
/// load meets that no compiled image holds. Listens from its creation to <see cref="Stop"/>.
/// </summary>
internal sealed class RuntimeWork : EventListener
{
    private const EventKeywords JIT = (EventKeywords)0x10;
    private const EventKeywords TYPE_LOAD = (EventKeywords)0x8000000000;

    private readonly ulong _thread;
    private readonly ConcurrentQueue<(string What, double Ms)> _methods = new();
    private readonly ConcurrentQueue<(string What, double Ms)> _types = new();
    private readonly ConcurrentDictionary<ulong, DateTime> _jitStarts = new();
    private readonly ConcurrentDictionary<ulong, DateTime> _typeStarts = new();
    private volatile bool _on = true;

    /// <summary>Listens to the calling thread.</summary>
    public RuntimeWork()
    {
        // "/proc/thread-self" links to "<process>/task/<thread>": the thread's number as the events give it.
        _thread = ulong.Parse(Path.GetFileName(new DirectoryInfo("/proc/thread-self").LinkTarget!), System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, JIT | TYPE_LOAD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.OSThreadId != (long)_thread || e.Payload == null)
            return;
        switch (e.EventName)
        {
            case "MethodJittingStarted_V1":
                _jitStarts[(ulong)e.Payload[0]!] = e.TimeStamp;
                break;
            case "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2":
            {
                ulong id = (ulong)e.Payload[0]!;
                double ms = _jitStarts.TryRemove(id, out var began) ? (e.TimeStamp - began).TotalMilliseconds : 0;
                _methods.Enqueue(($"{e.Payload[6]}::{e.Payload[7]}", ms));
                break;
            }
            case "TypeLoadStart":
                _typeStarts[Convert.ToUInt64(e.Payload[0])] = e.TimeStamp;
                break;
            case "TypeLoadStop":
            {
                ulong id = Convert.ToUInt64(e.Payload[0]);
                double ms = _typeStarts.TryRemove(id, out var began) ? (e.TimeStamp - began).TotalMilliseconds : 0;
                _types.Enqueue(($"{e.Payload[4]}", ms));
                break;
            }
        }
    }

    /// <summary>Stops listening, waits for the events still on their way, and prints what came.</summary>
    public void Stop()
    {
        Thread.Sleep(1500); // the runtime hands its events over in batches, about a second late
        _on = false;
        Print("methods compiled by the JIT", _methods);
        Print("types loaded", _types);
    }

    private static void Print(string what, ConcurrentQueue<(string What, double Ms)> items)
    {
        Console.WriteLine($"  {items.Count} {what} on the main thread, {items.Sum(i => i.Ms):0.0} ms in all; the slowest first:");
        foreach (var (name, ms) in items.OrderByDescending(i => i.Ms))
            Console.WriteLine($"    {ms,6:0.00} ms  {name}");
    }
}
