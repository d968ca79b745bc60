using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Dynamics;

/// <summary>
/// A shape of the physics world on a scene object. It joins the nearest rigid body on its object or
/// above it (several colliders of one body form a compound); with none, it is static geometry.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicsMaterial? _material;
    [SerializeField] private Vector3 _center;

    internal readonly int _id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> _shapes = new();
    internal Rigidbody? _attached;
    internal RigidBody? _staticBody;
    internal int _staticVersion = -1;
    internal PhysicsScene? _scene;
    internal int _layer;
    internal bool _registered;
    /// <summary>A static trigger that is new or moved: the next trigger pass looks from it for what it holds.</summary>
    internal bool _lookFromTrigger;
    /// <summary>The trigger pair this collider was last found in (a shortcut past the table of pairs; checked before use).</summary>
    internal PhysicsScene.PairState? _lastTriggerPair;
    internal Transform _transform = null!;

    /// <summary>A trigger reports overlaps (trigger enter/stay/exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Friction and bounciness; null is the default material (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the shape in the object's local space, local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static geometry.</summary>
    public Rigidbody? AttachedRigidbody => _attached;

    /// <summary>World-space bounds of the collider's shapes (empty when it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_shapes.Count == 0)
                return (Transform.Position, Transform.Position);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++)
                box = JBoundingBox.CreateMerged(box, _shapes[i].WorldBoundingBox);
            return (box.Min.ToN(), box.Max.ToN());
        }
    }

    private PhysicsCallbacks _listeners;
    private int _listenersOwnVersion = -1;
    private int _listenersBodyVersion = -1;
    private Rigidbody? _listenersBody;

    /// <summary>Which contact callbacks behaviours on this object or its body's object override (cached until their components change).</summary>
    internal PhysicsCallbacks Listeners()
    {
        var own = _transform.SceneObject;
        var rb = _attached;
        var bodyObject = rb?._transform.SceneObject;
        bool apart = bodyObject != null && bodyObject != own;
        int bodyVersion = apart ? bodyObject!.ComponentsVersion : 0;
        if (own.ComponentsVersion == _listenersOwnVersion && bodyVersion == _listenersBodyVersion && rb == _listenersBody)
            return _listeners;
        _listenersOwnVersion = own.ComponentsVersion;
        _listenersBodyVersion = bodyVersion;
        _listenersBody = rb;
        _listeners = PhysicsCallbackCache.Of(own) | (apart ? PhysicsCallbackCache.Of(bodyObject!) : PhysicsCallbacks.None);
        return _listeners;
    }

    internal float Friction => _material?.Friction ?? 0.6f;

    internal float Bounciness => Math.Clamp(_material?.Bounciness ?? 0f, 0f, 1f);

    /// <summary>
    /// The shapes of this collider in its own object's frame, sized by <paramref name="scale"/>
    /// (the object's lossy scale). Null or empty when the collider has nothing to add.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, List<(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> into);

    /// <summary>Mesh colliders made of triangles can only be static.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>The centre offset scaled into the object's frame.</summary>
    internal Vector3 ScaledCenter(Vector3 scale) => _center * scale;

    internal override void EngineEnable()
    {
        _transform = Transform;
        _layer = SceneObject.Layer;
        SceneObject.LayerChanged += OnLayerChanged;
        _scene = PhysicsScene.For(World);
        _scene.AddCollider(this);
    }

    internal override void EngineDisable()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        _scene?.RemoveCollider(this);
    }

    internal override void EngineParentChanged()
    {
        if (_registered)
            _scene!.ReattachCollider(this);
    }

    /// <summary>Rebuilds the physics shapes after a change of size, flag or material.</summary>
    protected void Rebuild()
    {
        if (_registered)
            _scene!.ReattachCollider(this);
    }

    private void OnLayerChanged()
    {
        if (_layer == SceneObject.Layer)
            return;
        _layer = SceneObject.Layer;
        _scene?.PairsMayMeet(this);
    }
}
