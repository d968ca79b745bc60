using Lobcar.Engine.Maths;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Timing;

namespace Lobcar.Game.Levels;

/// <summary>
/// One piece of popcorn of a <see cref="PopcornPopper"/>: a kernel that pops after a random delay
/// with a kick and a crackle, then freezes where it lies and waits to be baked into the machine's
/// combined mesh.
/// </summary>
[SuppressMessage("Naming", "IDE1006", Justification = "The machine's settings and pieces keep the names its content uses.")]
public sealed class Popcorn : Behaviour
{
    /// <summary>Seconds between two merge checks of a popped piece.</summary>
    public const float MERGE_CHECK_INTERVAL = 0.1f;

    /// <summary>The popped corn: its renderer and collider are off until the pop.</summary>
    public SceneObject? popCorn;

    /// <summary>The unpopped kernel.</summary>
    public SceneObject? corn;

    /// <summary>The machine that made the piece; set when it is spawned.</summary>
    public PopcornPopper? popper;

    /// <summary>The drawn pop delay, seconds.</summary>
    public float delay;

    public bool popped;

    private Rigidbody? _body;
    private BoxCollider? _popBox;
    private MeshRenderer? _popRenderer;
    private Random _random = GameRandom.Shared;

    /// <summary>The piece's live rigid body; null once it has frozen.</summary>
    public Rigidbody? Body => Alive(_body) ? _body : null;

    /// <summary>The popped corn's renderer.</summary>
    public MeshRenderer? PopRenderer => _popRenderer;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _popBox = popCorn?.GetComponent<BoxCollider>();
        _popRenderer = popCorn?.GetComponent<MeshRenderer>();
        if (_popBox != null)
            _popBox.Size *= 0.5f;
    }

    /// <summary>Starts the pop timer, drawing from <paramref name="random"/>.</summary>
    public void StartPop(Random random)
    {
        _random = random;
        StartCoroutine(Pop());
    }

    private IEnumerator Pop()
    {
        var machine = popper;
        if (machine == null)
            yield break;
        delay = machine.delayMin + (float)_random.NextDouble() * (machine.delayMax - machine.delayMin);
        yield return new WaitForSeconds(delay);
        popped = true;
        corn?.SetActive(false);
        if (machine.popcornAudio && GetComponent<AudioSource>() is { } audio)
        {
            audio.Volume *= (float)_random.NextDouble();
            audio.Pitch = 0.75f + (float)_random.NextDouble() * 0.25f;
            audio.Play();
        }
        if (_popBox != null)
        {
            _popBox.Size *= 2f;
            _popBox.Enabled = true;
        }
        if (_popRenderer != null)
            _popRenderer.Enabled = true;
        var force = machine.popForce;
        Body?.AddForce(new Vector3(Signed(force.X), (float)_random.NextDouble() * force.Y, Signed(force.Z)));
        InvokeRepeating(MergeCheck, machine.mergeDelay, MERGE_CHECK_INTERVAL);
        if (!machine.mergeColliders && machine.removeCollidersDelay > 0f)
        {
            yield return new WaitForSeconds(machine.removeCollidersDelay);
            if (_popBox != null && Alive(_popBox))
                World.DestroyImmediate(_popBox);
        }
    }

    protected override void FixedUpdate()
    {
        var machine = popper;
        if (popped || machine == null || !machine.sizzleCorn || corn == null || !corn.ActiveSelf || Body is not { } body)
            return;
        var f = machine.popForce * machine.sizzleMultiplier;
        body.AddForce(new Vector3(Signed(f.X), Signed(f.Y), Signed(f.Z)));
    }

    /// <summary>Freezes the piece, and once it has popped hands it to the machine's bake batch when there is room.</summary>
    private void MergeCheck()
    {
        if (Body is { } body)
            World.DestroyImmediate(body);
        var machine = popper;
        if (!popped || machine == null || !machine.merge || machine.mergeAmount <= 0 || machine.BatchFull)
            return;
        if (GetComponent<Collider>() is { } own)
            World.DestroyImmediate(own);
        machine.AddToBatch(this);
        CancelInvoke(MergeCheck);
    }

    private float Signed(float range) => ((float)_random.NextDouble() * 2f - 1f) * range;
}
