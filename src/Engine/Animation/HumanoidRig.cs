using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>
/// The humanoid bones found by name under an animator's object (see <see cref="HumanBone"/>) and the
/// inverse-kinematics goals for hands, feet and the body. Goals hold until changed; a goal with
/// weight 0 leaves its limb as the clips posed it. <see cref="Solve"/> runs in the animator's late
/// phase: first the body (hips) moves to its goal, then each limb is solved as a two-bone chain.
/// </summary>
public sealed class HumanoidRig
{
    private static readonly HumanBone[][] Chains =
    {
        new[] { HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot },
        new[] { HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot },
        new[] { HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand },
        new[] { HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand },
    };

    /// <summary>Each bone by the name its object has, built once: the enum's names are read by reflection.</summary>
    private static readonly Dictionary<string, int> BonesByName = Names();

    private readonly Transform?[] _bones = new Transform?[BonesByName.Count];
    private readonly Vector3[] _goalPositions = new Vector3[4];
    private readonly float[] _goalWeights = new float[4];
    private readonly Vector3[] _hintPositions = new Vector3[4];
    private readonly float[] _hintWeights = new float[4];
    private readonly bool[] _chainValid = new bool[4];
    private Vector3 _bodyPosition;
    private float _bodyWeight;

    private HumanoidRig(Transform root)
    {
        Root = root;
    }

    /// <summary>The animator's object; its forward axis is the character's front.</summary>
    public Transform Root { get; }

    /// <summary>True when a "Hips" bone was found: the rig can place the body.</summary>
    public bool IsHuman => _bones[(int)HumanBone.Hips] != null;

    /// <summary>Finds the bones among the descendants of <paramref name="root"/>, depth first; the first object with a bone's name wins.</summary>
    public static HumanoidRig Build(Transform root)
    {
        var rig = new HumanoidRig(root);
        rig.Collect(root);
        for (int i = 0; i < Chains.Length; i++)
            rig._chainValid[i] = rig.IsChain(Chains[i]);
        return rig;
    }

    private static Dictionary<string, int> Names()
    {
        var names = Enum.GetNames<HumanBone>();
        var byName = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        foreach (string name in names)
            byName[name] = (int)Enum.Parse<HumanBone>(name);
        return byName;
    }

    private void Collect(Transform t)
    {
        foreach (var child in t.Children)
        {
            if (BonesByName.TryGetValue(child.SceneObject.Name, out int found))
            {
                var bone = (HumanBone)found;
                if (_bones[(int)bone] == null)
                    _bones[(int)bone] = child;
                else
                    Log.Once(LogLevel.Warning, $"rig-duplicate|{Root.SceneObject.Path}|{bone}",
                        $"Humanoid rig of '{Root.SceneObject.Path}': more than one '{bone}' bone; using '{_bones[(int)bone]!.SceneObject.Path}'.");
            }
            Collect(child);
        }
    }

    private bool IsChain(HumanBone[] chain)
    {
        var upper = _bones[(int)chain[0]];
        var lower = _bones[(int)chain[1]];
        var end = _bones[(int)chain[2]];
        return upper != null && lower != null && end != null && lower.IsChildOf(upper) && end.IsChildOf(lower);
    }

    /// <summary>The bone's transform, or null when the skeleton has no object of that name.</summary>
    public Transform? GetBone(HumanBone bone) => (uint)bone < (uint)_bones.Length ? _bones[(int)bone] : null;

    /// <summary>Sets where the goal's hand or foot should be, in world units.</summary>
    public void SetIKPosition(IKGoal goal, Vector3 worldPosition)
    {
        if (Check(goal) && IsFinite(worldPosition))
            _goalPositions[(int)goal] = worldPosition;
    }

    public Vector3 GetIKPosition(IKGoal goal) => Check(goal) ? _goalPositions[(int)goal] : Vector3.Zero;

    /// <summary>How far the limb is drawn from its animated pose to the goal: 0 not at all, 1 fully.</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight)
    {
        if (Check(goal) && float.IsFinite(weight))
            _goalWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetIKPositionWeight(IKGoal goal) => Check(goal) ? _goalWeights[(int)goal] : 0f;

    /// <summary>
    /// A world point the knee or elbow bends towards. Without one (weight 0) the limb keeps the bend
    /// of its current pose; a straight limb bends knees forwards and elbows backwards.
    /// </summary>
    public void SetIKHintPosition(IKGoal goal, Vector3 worldPosition)
    {
        if (Check(goal) && IsFinite(worldPosition))
            _hintPositions[(int)goal] = worldPosition;
    }

    public void SetIKHintPositionWeight(IKGoal goal, float weight)
    {
        if (Check(goal) && float.IsFinite(weight))
            _hintWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>World position of the hips; setting it makes it the body goal (weight 1).</summary>
    public Vector3 BodyPosition
    {
        get => _bodyWeight > 0f ? _bodyPosition : _bones[(int)HumanBone.Hips]?.Position ?? Root.Position;
        set
        {
            if (!IsFinite(value))
                return;
            _bodyPosition = value;
            _bodyWeight = 1f;
        }
    }

    /// <summary>How far the hips are moved from their animated position to <see cref="BodyPosition"/>: 0 not at all, 1 fully.</summary>
    public float BodyPositionWeight
    {
        get => _bodyWeight;
        set
        {
            if (float.IsFinite(value))
                _bodyWeight = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>True when some goal has a weight above 0.</summary>
    public bool HasGoals
    {
        get
        {
            if (_bodyWeight > 0f)
                return true;
            foreach (float w in _goalWeights)
            {
                if (w > 0f)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Places the body, then solves every limb whose goal has a weight.</summary>
    public void Solve()
    {
        var hips = _bones[(int)HumanBone.Hips];
        if (_bodyWeight > 0f && hips != null)
            hips.Position = Vector3.Lerp(hips.Position, _bodyPosition, _bodyWeight);

        for (int i = 0; i < Chains.Length; i++)
        {
            float weight = _goalWeights[i];
            if (weight <= 0f)
                continue;
            if (!_chainValid[i])
            {
                Log.Once(LogLevel.Warning, $"rig-chain|{Root.SceneObject.Path}|{(IKGoal)i}",
                    $"Humanoid rig of '{Root.SceneObject.Path}': the {(IKGoal)i} goal is ignored: it needs bones "
                    + $"{string.Join(" → ", Chains[i])}, each a descendant of the one before.");
                continue;
            }
            var chain = Chains[i];
            var upper = _bones[(int)chain[0]]!;
            var lower = _bones[(int)chain[1]]!;
            var end = _bones[(int)chain[2]]!;
            var goal = Vector3.Lerp(end.Position, _goalPositions[i], weight);
            var hint = Vector3.Lerp(lower.Position, _hintPositions[i], _hintWeights[i]);
            bool leg = i <= (int)IKGoal.RightFoot;
            var fallback = leg ? Root.Forward : -Root.Forward;
            TwoBoneIK.Solve(upper, lower, end, goal, hint, fallback);
        }
    }

    private bool Check(IKGoal goal)
    {
        if ((uint)goal < 4u)
            return true;
        Log.Once(LogLevel.Warning, $"rig-goal|{(int)goal}", $"Humanoid rig: there is no inverse-kinematics goal {(int)goal}; use LeftFoot, RightFoot, LeftHand or RightHand.");
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
