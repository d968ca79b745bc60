using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Maths;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU in scaled game time and drawn as camera-facing squares: emitted at
/// a rate and in bursts into a cone around the object's forward (+z) axis, falling with gravity and
/// fading from the start to the end colour over their life.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float GRAVITY = 9.81f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnAwake = true;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public float StartSpeed = 5f;

    /// <summary>Side of a particle's square, units.</summary>
    public float StartSize = 0.5f;

    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction (0–1).</summary>
    public float Variation;

    public Color StartColor = Color.White;

    /// <summary>The colour a particle fades to at the end of its life.</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Multiplies the world's gravity (9.81 units/s² down).</summary>
    public float GravityModifier;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = new();

    /// <summary>Half angle of the emission cone, degrees; 0 shoots straight ahead, 90 a half sphere, 180 everywhere.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Radius of the disc particles start from, units.</summary>
    public float ShapeRadius;

    public int MaxParticles = 1000;

    /// <summary>Particles stay where they were emitted when the object moves (otherwise they move with it).</summary>
    public bool SimulateInWorldSpace = true;

    /// <summary>
    /// Seed of the emission randomness; 0 takes the next of a run's own sequence (the systems are
    /// made in the same order each run, so a replayed run shows the same sparks and smoke).
    /// </summary>
    public int Seed;

    /// <summary>Systems that took their seed from the run's sequence so far.</summary>
    private static int _picked;

    static ParticleSystem() => EngineStatics.Register(static () => _picked = 0);

    /// <summary>The look of each particle: its texture (a soft puff, a spark) tinted by the particle's colour; plain squares without.</summary>
    public Material? Material;

    /// <summary>Particles add their light onto what is behind them (fire, sparks, glow) instead of covering it.</summary>
    public bool Additive;

    /// <summary>Particle sizes grow and shrink with the object's scale (as their positions do when simulated in local space).</summary>
    public bool ScaleSizeWithTransform;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private Random? _random;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        Chance();
        if (PlayOnAwake)
            Play();
    }

    /// <summary>The emission's randomness, seeded when the system wakes (or first emits, if earlier).</summary>
    private Random Chance() => _random ??= new Random(Seed != 0 ? Seed : Interlocked.Increment(ref _picked));

    /// <summary>Starts (or restarts) emission from the beginning of the cycle.</summary>
    public void Play()
    {
        IsPlaying = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            Spawn();
    }

    /// <summary>A particle's colour at a point of its life (0–1).</summary>
    public Color ColorAt(float life) => Color.Lerp(StartColor, EndColor, life);

    /// <summary>A particle's current size, units.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.Life);

    /// <summary>A particle's side in world units: <see cref="SizeOf"/>, times the object's largest scale with <see cref="ScaleSizeWithTransform"/>.</summary>
    public float WorldSizeOf(in Particle p)
    {
        if (!ScaleSizeWithTransform)
            return SizeOf(p);
        var s = Transform.LossyScale;
        return SizeOf(p) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles and the emission by seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        var gravity = new Vector3(0f, -GRAVITY * GravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying)
            return;
        _emitCarry += MathF.Max(0f, EmissionRate) * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        _cycleTime += dt;
        EmitDueBursts();
        if (_cycleTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
                EmitDueBursts();
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime)
            Emit(Bursts[_nextBurst++].Count);
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max)
            return;
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));

        float angle = Math.Clamp(ShapeAngle, 0f, 180f) * Euler.DEG2RAD;
        float cosTheta = 1f - (float)Chance().NextDouble() * (1f - MathF.Cos(angle));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = (float)Chance().NextDouble() * 2f * MathF.PI;
        var localDir = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        float rr = ShapeRadius * MathF.Sqrt((float)Chance().NextDouble());
        var localPos = new Vector3(rr * MathF.Cos(phi), rr * MathF.Sin(phi), 0f);

        float Vary(float v) => v * (1f + Variation * ((float)Chance().NextDouble() * 2f - 1f));
        var p = new Particle
        {
            Lifetime = MathF.Max(0.001f, Vary(StartLifetime)),
            StartSize = MathF.Max(0f, Vary(StartSize)),
        };
        var velocity = localDir * Vary(StartSpeed);
        if (SimulateInWorldSpace)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Vector3.Transform(velocity, Transform.Rotation);
        }
        else
        {
            p.Position = localPos;
            p.Velocity = velocity;
        }
        _particles[_count++] = p;
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPosition(_particles[0]), Vector3.Zero);
            float size = 0f;
            for (int i = 0; i < _count; i++)
            {
                b = b.Encapsulate(WorldPosition(_particles[i]));
                size = MathF.Max(size, SizeOf(_particles[i]));
            }
            return new Bounds(b.Center, b.Extents + new Vector3(size * 0.5f));
        }
    }
}
