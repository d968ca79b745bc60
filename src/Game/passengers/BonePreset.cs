using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Passengers;

/// <summary>One limb of a passenger that is pinned to its seat: which limb, its anchor and how hard it holds.</summary>
public sealed class BonePreset
{
    /// <summary>Which limb. Any other value takes the left hand's bone and keeps its own anchor.</summary>
    public IKGoal Goal;

    /// <summary>The seat's anchor for this limb; set when the passenger is given its seat.</summary>
    public Transform? Target;

    /// <summary>Joint force, newtons, at which the limb tears loose (scaled once when the passenger starts).</summary>
    public float BreakForce = 1500f;

    /// <summary>The limb is loose.</summary>
    public bool Breaked;

    /// <summary>The rigid body that carries the hand or foot: the bone's own, else the nearest above it.</summary>
    public Rigidbody? GoalBone;

    /// <summary>The joint of that body, whose force is watched.</summary>
    public CharacterJoint? GoalJoint;

    /// <summary>The hand or foot bone itself, which is drawn onto <see cref="Target"/>.</summary>
    internal Transform? Bone { get; set; }

    /// <summary>Where the hand or foot sits in the body's frame, so the body is placed with the limb end on the anchor.</summary>
    internal Vector3 BoneInBody { get; set; }

    /// <summary>The body's rotation relative to the anchor when the limb was first pinned: it keeps turning with the car.</summary>
    internal Quaternion BodyInTarget { get; set; } = Quaternion.Identity;

    /// <summary>The limb is held on its anchor now.</summary>
    internal bool Pinned { get; set; }
}
