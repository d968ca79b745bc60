using Lobcar.Engine.Maths;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Presentation;

namespace Lobcar.Game.Levels;

/// <summary>
/// A glass pane that shatters: a hit hard enough (by the relative speed, or by the impulse) from the
/// car or a passenger, or from any body carrying a <see cref="GlassBreaker"/>, replaces the pane by
/// one of its shattered copies, whose shards fly loose and vanish after a while.
/// </summary>
public sealed class BreakGlass : Behaviour
{
    /// <summary>Physics layers whose bodies break the pane by touching it: the car and the passengers.</summary>
    public const int BREAKING_LAYERS = (1 << 8) | (1 << 9);

    /// <summary>Shattered versions of the pane; one is picked at random.</summary>
    public List<ObjectTemplate> BrokenGlassGO = new();

    /// <summary>The shattered copy, once the pane has broken.</summary>
    public SceneObject? BrokenGlassInstance;

    public bool BreakSound = true;

    /// <summary>Seconds the shards stay; 0 or less keeps them.</summary>
    public float ShardsLifetime = 3f;

    public float ShardMass = 0.5f;

    public Material? ShardMaterial;

    public bool BreakByVelocity = true;

    /// <summary>Relative speed of a hit that breaks the pane, units/s.</summary>
    public float BreakVelocity = 2f;

    public bool BreakByImpulse;

    /// <summary>Relative speed times the hitting body's mass that breaks the pane.</summary>
    public float BreakImpulse = 2f;

    /// <summary>Designer data kept with the pane; taps do not break glass.</summary>
    public bool BreakByClick;

    /// <summary>Share of its speed a body keeps when it hits a pane (see <see cref="GlassBreaker"/>).</summary>
    public float SlowdownCoefficient = 0.6f;


    public bool Broken { get; private set; }

    /// <summary>Whether a hit at <paramref name="relativeSpeed"/> units/s by a body of <paramref name="mass"/> breaks the pane.</summary>
    public bool BreaksAt(float relativeSpeed, float mass)
    {
        if (BreakByVelocity)
            return relativeSpeed >= BreakVelocity;
        return BreakByImpulse && relativeSpeed * mass >= BreakImpulse;
    }

    // The car and the passengers carry no breaker of their own: their layers break the pane by the same rule.
    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body == null || body.GetComponent<GlassBreaker>() != null)
            return;
        if ((BREAKING_LAYERS & (1 << body.SceneObject.Layer)) == 0 && (BREAKING_LAYERS & (1 << collision.Collider.SceneObject.Layer)) == 0)
            return;
        if (BreaksAt(collision.RelativeVelocity.Length(), body.Mass))
            BreakIt();
    }

    /// <summary>Replaces the pane by a shattered copy at its place and scale.</summary>
    public void BreakIt()
    {
        if (Broken)
            return;
        Broken = true;
        if (BrokenGlassGO.Count > 0)
        {
            var template = BrokenGlassGO[GameRandom.Shared.Next(BrokenGlassGO.Count)];
            var broken = World.Instantiate(template, Transform.Position, Transform.Rotation, Transform.Parent);
            broken.Transform.LocalScale = Transform.LocalScale;
            foreach (var shard in broken.Transform.Children)
            {
                if (ShardMaterial != null && shard.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
                    renderer.SharedMaterial = ShardMaterial;
                if (shard.SceneObject.GetComponent<Rigidbody>() is { } rigidbody)
                    rigidbody.Mass = ShardMass;
            }
            BrokenGlassInstance = broken;
            if (ShardsLifetime > 0f)
                World.Destroy(broken, ShardsLifetime);
        }
        if (BreakSound)
            Sounds.Instance?.PlaySound(Sounds.SoundType.BrokenGlass, 0.2f);
        // Out of the way at once: the pane goes at the end of the frame, and the steps before it must not meet it again.
        if (GetComponent<Collider>() is { } collider)
            collider.Enabled = false;
        World.Destroy(SceneObject);
    }
}
