/*
 * Supplies what the physics tests share: a host, a ground slab, boxes and balls, a contact log and
 * a constant force. A test creates the host first, builds in its World, adjusts the returned
 * objects and then runs the host. The two behaviours work through engine callbacks, so they do
 * nothing until the simulation steps.
 */
using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Dynamics;

/// <summary>Builds small physics scenes on a headless host.</summary>
internal static class PhysicsFixture
{
    /// <summary>The repository's content folder, found above the test binaries.</summary>
    public static string ContentRoot
    {
        // Walks up from the binaries and accepts a "content" folder only if it holds the settings
        // file, so another folder of that name on the way is passed over. Parent is null at the
        // root, which ends the loop and leads to the exception.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "Settings", "Physics.json")))
                    return candidate;
            }
            throw new DirectoryNotFoundException("content/Settings/Physics.json not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A host whose physics uses the game's own settings from content (the host loads them).</summary>
    public static HeadlessHost Host() => new();

    /// <summary>
    /// The y argument is the height of the top surface: the slab is 1 thick and centred half a unit
    /// lower, so y = 0 fills -1 to 0. It gets no Rigidbody and therefore stays put.
    /// </summary>
    public static SceneObject Ground(World world, float y = 0f, float size = 200f)
    {
        var o = world.CreateObject("Ground");
        o.Tag = "City";
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    /// <summary>
    /// The size goes to the collider and not to the transform's scale, so objects parented to the
    /// box are not stretched by it.
    /// </summary>
    public static Rigidbody Box(World world, Vector3 position, Vector3 size, float mass = 1f, Transform? parent = null, string name = "Box")
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    public static Rigidbody Ball(World world, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var o = world.CreateObject("Ball");
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}

/// <summary>Records every contact callback its object receives, with the fixed time of delivery.</summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Entries stay in order of delivery. Collision is null for the trigger kinds, which carry only
    /// the other collider.
    /// </summary>
    public readonly List<(string Kind, Collider Other, float Time, Collision? Collision)> Events = new();

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    /// <summary>
    /// Throws InvalidOperationException when no such event was recorded, so a test whose contact
    /// never happened fails at this call; use Count to check for absence.
    /// </summary>
    public (string Kind, Collider Other, float Time, Collision? Collision) First(string kind) => Events.First(e => e.Kind == kind);

    protected internal override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.Collider, collision);

    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.Collider, collision);

    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider, collision);

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other, null);

    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other, null);

    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other, null);

    private void Add(string kind, Collider other, Collision? c) => Events.Add((kind, other, Time.FixedTime, c));
}

/// <summary>Pushes its rigid body with a steady force on every fixed step.</summary>
internal sealed class SteadyPull : Behaviour
{
    public Vector3 Force { get; set; }

    /// <summary>
    /// The force is added anew on each step to keep the pull constant. The body is looked up on the
    /// same object, and without a Rigidbody there this line throws.
    /// </summary>
    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
}
