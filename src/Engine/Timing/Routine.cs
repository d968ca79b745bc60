using System.Collections;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Timing;

/// <summary>A running routine of a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> _stack = new(2);
    internal WaitKind _wait;
    internal double _until;
    internal int _frame;
    internal Func<bool>? _condition;
    internal Routine? _awaited;

    internal Routine(Behaviour owner)
    {
        Owner = owner;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        FixedStep,
        Until,
        While,
        Routine,
    }
}
