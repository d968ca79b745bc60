namespace Lobcar.Engine.Dynamics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the coming physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in units/s², spread over the coming physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>A velocity change in units/s, applied at once (mass ignored).</summary>
    VelocityChange,
}
