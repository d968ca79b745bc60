using Lobcar.Engine.Maths;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Engine.Timing;

namespace Lobcar.Game.Levels;

/// <summary>
/// A popcorn machine. From the moment it starts it spawns kernels in a small box, pops each after a
/// random delay with a kick, lets the popped pieces settle and bakes them, a batch at a time, into
/// one combined mesh, so that hundreds of pieces do not stay live rigid bodies. A machine whose
/// popping is off waits for a tap on its <see cref="ClickToActivatePopcorn"/>.
/// </summary>
[SuppressMessage("Naming", "IDE1006", Justification = "The machine's settings keep the names its content uses.")]
public sealed partial class PopcornPopper : Behaviour
{
    /// <summary>Seconds between two bake steps.</summary>
    public const float BAKE_INTERVAL = 0.15f;

    /// <summary>Seconds from the last spawn to the start of the pop timers (when pieces do not pop at once).</summary>
    public const float POP_ALL_DELAY = 1f;

    public bool popEnabled = true;
    public float delayStart;

    /// <summary>Seconds between two spawns; at most one spawn a frame.</summary>
    public float spawnRate = 0.001f;

    public float removeCollidersDelay = 10f;
    public ObjectTemplate? popcorn;
    public Material? mergeMaterial;
    public bool popcornAudio;
    public int spawnAmount = 300;
    public float spawnWidth = 0.02f;
    public float spawnHeight = 0.02f;
    public float spawnDepth = 0.02f;
    public Vector3 popForce = new(0.25f, 0.5f, 0.25f);
    public float delayMin = 1f;
    public float delayMax = 3f;
    public bool popAtOnce;
    public bool showCorn = true;
    public bool sizzleCorn;
    public float sizzleMultiplier = 0.25f;
    public bool merge = true;
    public int mergeAmount = 1;
    public float mergeDelay = 1f;
    public int mergeChunks = 100;
    public bool mergeColliders;

    private Popcorn?[] _allPopcorn = [];
    private Popcorn?[] _mergePopcorn = [];
    private int _popcornCounter;
    private int _mergeCounter;
    private bool _merging;
    private bool _spawning;
    private float _spawnTimer;

    /// <summary>Pieces spawned so far.</summary>
    public int Spawned => _popcornCounter;

    /// <summary>Whether the bake batch waits for its bake.</summary>
    public bool BatchFull => _mergeCounter >= mergeAmount;

    /// <summary>The pieces the machine spawned, in order (a baked piece whose object was deleted reads as null).</summary>
    public IReadOnlyList<Popcorn?> Pieces => _allPopcorn;

    protected override void Start()
    {
        if (mergeAmount <= 0)
            merge = false;
        spawnWidth *= 0.5f;
        spawnHeight *= 0.5f;
        spawnDepth *= 0.5f;
        _allPopcorn = new Popcorn?[Math.Max(0, spawnAmount)];
        _mergePopcorn = new Popcorn?[Math.Max(0, mergeAmount)];
        StartCoroutine(Begin());
    }

    private IEnumerator Begin()
    {
        if (delayStart > 0f)
            yield return new WaitForSeconds(delayStart);
        NewCombinedMesh();
        _spawning = true;
    }

    protected override void Update()
    {
        if (!_spawning)
            return;
        _spawnTimer += Time.DeltaTime;
        if (_spawnTimer < spawnRate)
            return;
        _spawnTimer = 0f;
        Spawn();
    }

    /// <summary>One run of the spawner: a piece while fewer than the amount exist, then the pop timers.</summary>
    private void Spawn()
    {
        if (!popEnabled)
            return;
        if (_popcornCounter < _allPopcorn.Length && popcorn != null)
        {
            var offset = new Vector3(Signed(spawnWidth), Signed(spawnHeight), Signed(spawnDepth));
            var rotation = RandomRotation();
            var obj = World.Instantiate(popcorn, Transform.Position + offset, rotation, Transform);
            var piece = obj.GetComponent<Popcorn>();
            if (piece != null)
            {
                piece.popper = this;
                if (!showCorn && piece.corn?.GetComponent<MeshRenderer>() is { } kernel)
                    kernel.Enabled = false;
                if (popAtOnce)
                    piece.StartPop(GameRandom.Shared);
            }
            _allPopcorn[_popcornCounter++] = piece;
        }
        else
        {
            _spawning = false;
            if (!popAtOnce)
                Invoke(PopAll, POP_ALL_DELAY);
        }
        if (!_merging)
        {
            _merging = true;
            InvokeRepeating(Bake, mergeDelay, BAKE_INTERVAL);
        }
    }

    private void PopAll()
    {
        foreach (var piece in _allPopcorn)
        {
            if (Alive(piece))
                piece!.StartPop(GameRandom.Shared);
        }
    }

    /// <summary>Takes a frozen, popped piece into the bake batch (the piece checks that there is room).</summary>
    internal void AddToBatch(Popcorn piece) => _mergePopcorn[_mergeCounter++] = piece;

    private float Signed(float range) => ((float)GameRandom.Shared.NextDouble() * 2f - 1f) * range;

    private Quaternion RandomRotation()
    {
        var q = new Quaternion((float)GameRandom.Shared.NextDouble() - 0.5f, (float)GameRandom.Shared.NextDouble() - 0.5f,
            (float)GameRandom.Shared.NextDouble() - 0.5f, (float)GameRandom.Shared.NextDouble() - 0.5f);
        return q.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
    }
}
