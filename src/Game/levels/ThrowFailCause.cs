namespace Lobcar.Game.Levels;

/// <summary>Why a throw failed (the fail window shows one of these).</summary>
public enum ThrowFailCause
{
    /// <summary>A car body fell into a fail zone.</summary>
    Fall = 0,

    /// <summary>The car reached the parking with too few flips.</summary>
    Goals = 1,

    /// <summary>The car came to lie on its roof or back.</summary>
    FellOnBack = 2,

    /// <summary>The car came to rest (or stayed nearly still) outside the parking.</summary>
    Missed = 3,
}
