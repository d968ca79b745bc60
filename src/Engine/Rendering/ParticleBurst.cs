namespace Lobcar.Engine.Rendering;

/// <summary>A number of particles emitted at once, a time (seconds) after each start of the system's cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;

    public int Count = 10;
}
