namespace Lobcar.Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slows with the time scale and stops at 0.</summary>
    Normal,

    /// <summary>Real time: keeps playing while the game is frozen (windows shown over a paused game).</summary>
    UnscaledTime,
}
