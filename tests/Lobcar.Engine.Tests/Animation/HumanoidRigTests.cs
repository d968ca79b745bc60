/*
 * Checks the IK pass of the Animator on a small skeleton built from plain objects: hips and limb
 * ends must land on a seat and its anchors after the clips have posed the bones. Passenger builds
 * the car, the seat, the skeleton, the Animator and the SeatIKHandler in one go; tests then step
 * its host and compare world positions. The handler's count of passes shows whether IK ran. The
 * last test skips Passenger and uses an object without a skeleton.
 */
using System.Numerics;
using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;
using Lobcar.Testing;

namespace Lobcar.Engine.Tests.Animation;

public sealed class HumanoidRigTests
{
    /// <summary>A seated character (hips at 1 m) and a seat with its four anchors, a little forward and below.</summary>
    private sealed class Passenger : IDisposable
    {
        /// <summary>
        /// The car is moved and turned by 0.4 radians so that mixing up local and world space gives
        /// visibly wrong positions; with the seat at the origin such a mistake could pass.
        /// </summary>
        public Passenger(string controllerJson, bool withLeftLowerArm = true)
        {
            Host = new HeadlessHost();
            var w = Host.World;
            var car = w.CreateObject("Car");
            car.Transform.LocalPosition = new Vector3(3f, 0.5f, 7f);
            car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            Seat = w.CreateObject("Seat", car.Transform).Transform;
            Seat.LocalPosition = new Vector3(0f, 0.6f, 0f);
            // The order must follow the numbers of IKGoal, since the loop casts the index: left
            // foot, right foot, left hand, right hand. The points must also stay within reach.
            // With the body upright on the seat, a foot anchor is about 0.64 m from its leg joint
            // against 0.8 m of leg, and a hand anchor about 0.46 m from its shoulder against 0.53
            // m of arm.
            var anchors = new[] { new Vector3(-0.12f, -0.45f, 0.5f), new Vector3(0.12f, -0.45f, 0.5f), new Vector3(-0.2f, 0.3f, 0.45f), new Vector3(0.2f, 0.3f, 0.45f) };
            for (int i = 0; i < 4; i++)
            {
                Anchors[i] = w.CreateObject(((IKGoal)i).ToString(), Seat).Transform;
                Anchors[i].LocalPosition = anchors[i];
            }

            var character = w.CreateObject("Driver");
            var model = w.CreateObject("Model", character.Transform);
            // The bones are ordinary objects recognised by their names, so renaming one removes it
            // from the rig.
            var hips = Bone("Hips", model.Transform, new Vector3(0f, 1f, 0f));
            var spine = Bone("Spine", hips, new Vector3(0f, 0.15f, 0f));
            var chest = Bone("Chest", spine, new Vector3(0f, 0.15f, 0f));
            Bone("Head", chest, new Vector3(0f, 0.25f, 0f));
            foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
            {
                var upperLeg = Bone(side + "UpperLeg", hips, new Vector3(0.1f * x, -0.05f, 0f));
                // The small forward offset here, and the backward one at the elbow, keep the limb
                // from being perfectly straight, where the direction of the bend would be
                // undefined.
                var lowerLeg = Bone(side + "LowerLeg", upperLeg, new Vector3(0f, -0.4f, 0.02f));
                Bone(side + "Foot", lowerLeg, new Vector3(0f, -0.4f, 0f));
                var upperArm = Bone(side + "UpperArm", chest, new Vector3(0.18f * x, 0.1f, 0f));
                // Without the left lower arm the hand hangs directly on the upper arm, so the hand
                // bone still exists and just the middle of the chain is absent.
                var lowerArm = withLeftLowerArm || side == "Right" ? Bone(side + "LowerArm", upperArm, new Vector3(0f, -0.28f, -0.02f)) : upperArm;
                Bone(side + "Hand", lowerArm, new Vector3(0f, -0.25f, 0f));
            }
            // The Animator sits on Model, not on Driver, because the clip's paths start at "Hips",
            // a child of Model. The skeleton is complete before it is added.
            Animator = model.AddComponent<Animator>();
            Animator.Controller = AnimatorController.Parse(controllerJson, "Animations/Passenger.animator.json");
            Handler = model.AddComponent<SeatIKHandler>();
            Handler.Seat = Seat;
            Handler.Anchors = Anchors.ToArray();
        }

        private Transform Bone(string name, Transform parent, Vector3 local)
        {
            var t = Host.World.CreateObject(name, parent).Transform;
            t.LocalPosition = local;
            return t;
        }

        public HeadlessHost Host { get; }

        public Transform Seat { get; }

        public Transform[] Anchors { get; } = new Transform[4];

        public Animator Animator { get; }

        public SeatIKHandler Handler { get; }

        /// <summary>
        /// World position of the bone that a goal moves. The bone must exist, as the result of
        /// GetBoneTransform is used without a null check.
        /// </summary>
        public Vector3 EndOf(IKGoal goal) => Animator.GetBoneTransform(goal switch
        {
            IKGoal.LeftFoot => HumanBone.LeftFoot,
            IKGoal.RightFoot => HumanBone.RightFoot,
            IKGoal.LeftHand => HumanBone.LeftHand,
            _ => HumanBone.RightHand,
        })!.Position;

        public void Dispose() => Host.Dispose();
    }

    // The sitting clip moves the hips; the body goal must win because IK runs after the clips.
    private const string SITTING = """
        {
          "clips": { "Sit": {"tracks": [
            {"path": "Hips", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0.8, 0.1]}, {"time": 1, "value": [0, 0.85, 0.1]}]},
            {"path": "Hips/LeftUpperLeg", "property": "localEulerAngles", "keys": [{"time": 0, "value": [-80, 0, 0]}]}
          ]} },
          "states": [ {"name": "Sit", "clip": "Sit", "loop": true} ]
        }
        """;

    [Fact]
    public void SeatedPassenger_HipsAndLimbsSitOnTheSeatAnchorsEveryFrame()
    {
        using var p = new Passenger(SITTING);

        // The checks come before the car moves, so each pass has to catch up with the move made
        // after the previous frame. The clip alone would leave the hips metres away, near the
        // origin.
        for (int frame = 0; frame < 30; frame++)
        {
            p.Host.RunFrames(1);
            Assert.True(Vector3.Distance(p.Seat.Position, p.Animator.BodyPosition) < 1e-4f);
            Assert.True(Vector3.Distance(p.Seat.Position, p.Animator.GetBoneTransform(HumanBone.Hips)!.Position) < 1e-4f);
            for (int i = 0; i < 4; i++)
            {
                var goal = (IKGoal)i;
                Assert.True(Vector3.Distance(p.Anchors[i].Position, p.EndOf(goal)) < 1e-3f, $"{goal} at {p.EndOf(goal)}, anchor {p.Anchors[i].Position}");
            }
            // The car drives on: the passenger follows its seat.
            p.Seat.Parent!.Position += new Vector3(0.05f, 0.01f, 0.2f);
        }
        // Exactly one IK pass per frame; a second pass in a frame would show here even if the pose
        // were right.
        Assert.Equal(30, p.Handler.Passes);
        Assert.Empty(p.Host.Problems);
    }

    [Fact]
    public void DisabledAnimator_StopsTheIKPass_SoTheRagdollIsLeftAlone()
    {
        using var p = new Passenger(SITTING);
        p.Host.RunFrames(3);
        var hand = p.EndOf(IKGoal.LeftHand);

        p.Animator.Enabled = false;
        // Lifting the seat by 2 m makes any further IK visible: the hand would follow, but it must
        // stay at exactly the same position.
        p.Seat.Parent!.Position += new Vector3(0f, 2f, 0f);
        p.Host.RunFrames(5);

        Assert.Equal(3, p.Handler.Passes);
        Assert.Equal(hand, p.EndOf(IKGoal.LeftHand));
    }

    /// <summary>
    /// A limb needs its upper, middle and end bones to be solved. The left arm's goal is dropped
    /// with a single warning over five frames, and the right hand must still reach its anchor.
    /// </summary>
    [Fact]
    public void LimbWithoutItsMiddleBone_WarnsOnceAndTheOtherLimbsStillReach()
    {
        using var p = new Passenger(SITTING, withLeftLowerArm: false);

        p.Host.RunFrames(5);

        var warning = Assert.Single(p.Host.Problems);
        Assert.Contains("LeftHand goal is ignored", warning);
        Assert.Null(p.Animator.GetBoneTransform(HumanBone.LeftLowerArm));
        Assert.True(Vector3.Distance(p.Anchors[(int)IKGoal.RightHand].Position, p.EndOf(IKGoal.RightHand)) < 1e-3f);
    }

    /// <summary>
    /// The three IK calls share one warning, and setting BodyPosition must not move the object
    /// itself, which stays at the origin.
    /// </summary>
    [Fact]
    public void ObjectWithoutSkeleton_IgnoresIKCallsWithOneWarning()
    {
        using var host = new HeadlessHost();
        var widget = host.World.CreateObject("Widget");
        var animator = widget.AddComponent<Animator>();

        animator.SetIKPositionWeight(IKGoal.LeftHand, 1f);
        animator.SetIKPosition(IKGoal.LeftHand, Vector3.One);
        animator.BodyPosition = Vector3.One;
        host.RunFrames(2);

        Assert.False(animator.IsHuman);
        Assert.Contains("no humanoid skeleton", Assert.Single(host.Problems));
        Assert.Equal(Vector3.Zero, widget.Transform.Position);
    }
}
