using System.Diagnostics;
using System.Globalization;
using Lobcar.Desktop;
using Lobcar.Desktop.Rendering;
using Lobcar.Engine.Scene;
using Raylib_cs;

namespace Lobcar.Bench.Window;

/// <summary>
/// Times a frame of the game by phase: the world's update up to the drawing, the interface's layout,
/// its label pictures, the world's drawing, the interface's drawing, the work taken at the frame's end
/// (such as the next level's load), the changed screen readied for the next frame, and the rest of the
/// frame (the swap); with the code the JIT compiled on the game thread, the label pictures drawn whole,
/// the previews drawn and the collections in it. With
/// <c>finish</c> each phase waits for the driver, so the rasteriser's work is counted in the phase
/// that asked for it rather than in a later one.
/// </summary>
internal sealed class FramePhases
{
    /// <summary>The figures of a frame, in this order.</summary>
    public static readonly string[] Columns = ["total", "update", "layout", "prepare", "world", "interface", "at end", "ready", "swap", "jit ms", "jitted", "pictures", "previews", "gc"];

    private readonly DesktopHost _host;
    private readonly bool _finish;
    private readonly Action _stamp;
    private readonly bool _readies;
    private long _start, _prepareStart, _laidOut, _prepareEnd, _interfaceStart, _interfaceEnd, _atEnd, _readyStart, _readyEnd;
    private long _jitted;
    private TimeSpan _jitTime;
    private int _pictures, _previews, _collections;

    public FramePhases(DesktopHost host, bool finish)
    {
        _host = host;
        _finish = finish;
        _stamp = () => _atEnd = Now();
        var renderer = (RaylibRenderer)host.World.Renderer!;
        var prepare = renderer.PrepareInterface;
        var draw = renderer.Interface;
        // Looked up by name, so the same benchmark measures a build from before the renderer readied anything.
        var readyHook = typeof(RaylibRenderer).GetProperty("ReadyInterface");
        _readies = readyHook?.GetValue(renderer) is Action<World> ready;
        if (_readies)
        {
            var readied = (Action<World>)readyHook!.GetValue(renderer)!;
            readyHook.SetValue(renderer, (Action<World>)(w => { _readyStart = Now(); readied(w); _readyEnd = Now(); }));
        }
        renderer.PrepareInterface = w =>
        {
            _prepareStart = Now();
            // Laid out here first, so the layout is told apart from the label pictures (the prepare's own layout then finds it done).
            w.GetSystem<Engine.UI.UISystem>()?.UpdateLayout();
            _laidOut = Now();
            prepare?.Invoke(w);
            _prepareEnd = Now();
        };
        renderer.Interface = w =>
        {
            _interfaceStart = Now();
            draw?.Invoke(w);
            _interfaceEnd = Now();
            // Asked for after the frame's own calls at its end (those are asked for during its update), it
            // runs last; where the renderer readies a changed screen its start marks that end instead
            // (a call asked for in every frame would have it ready every frame).
            if (!_readies)
                w.AtFrameEnd(_stamp);
        };
    }

    /// <summary>Call just before the frame.</summary>
    public void Begin()
    {
        _jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _pictures = _host.Text.Pictures.Redrawn;
        _previews = _host.Text.Pictures.Previews;
        _collections = GC.CollectionCount(0);
        _prepareStart = _laidOut = _prepareEnd = _interfaceStart = _interfaceEnd = _atEnd = _readyStart = _readyEnd = 0;
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Call just after the frame: its figures (see <see cref="Columns"/>).</summary>
    public double[] End()
    {
        long end = Now();
        // A frame that drew nothing (none of the hooks ran) counts all of it as update.
        long prepareStart = _prepareStart == 0 ? end : _prepareStart;
        long laidOut = _laidOut == 0 ? prepareStart : _laidOut;
        long prepareEnd = _prepareEnd == 0 ? laidOut : _prepareEnd;
        long interfaceStart = _interfaceStart == 0 ? prepareEnd : _interfaceStart;
        long interfaceEnd = _interfaceEnd == 0 ? interfaceStart : _interfaceEnd;
        long atEnd = _readies ? (_readyStart == 0 ? interfaceEnd : _readyStart) : _atEnd == 0 ? interfaceEnd : _atEnd;
        double readied = _readyStart == 0 ? 0 : Ms(_readyStart, _readyEnd);
        return
        [
            Ms(_start, end), Ms(_start, prepareStart), Ms(prepareStart, laidOut), Ms(laidOut, prepareEnd), Ms(prepareEnd, interfaceStart),
            Ms(interfaceStart, interfaceEnd), Ms(interfaceEnd, atEnd), readied, Ms(atEnd, end) - readied,
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitTime).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitted,
            _host.Text.Pictures.Redrawn - _pictures,
            _host.Text.Pictures.Previews - _previews,
            GC.CollectionCount(0) - _collections,
        ];
    }

    /// <summary>A row of figures as one line of text.</summary>
    public static string Line(double[] row) => string.Join(' ', row.Select(x => x.ToString("R", CultureInfo.InvariantCulture)));

    private long Now()
    {
        if (_finish)
        {
            Rlgl.DrawRenderBatchActive();
            GlFinish();
        }
        return Stopwatch.GetTimestamp();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
