using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Animation;

/// <summary>The humanoid side of the animator: bones by name and inverse-kinematics goals.</summary>
public sealed partial class Animator
{
    private HumanoidRig? _rig;
    private readonly List<Component> _ikCandidates = new();
    private int _ikCandidatesVersion = -1;

    /// <summary>The rig of bones found under this object (built at first use; see <see cref="HumanBone"/>).</summary>
    public HumanoidRig Rig => _rig ??= HumanoidRig.Build(Transform);

    /// <summary>True when the object has a humanoid skeleton (a "Hips" bone among its descendants).</summary>
    public bool IsHuman => Rig.IsHuman;

    /// <summary>The transform of a humanoid bone, or null when the skeleton lacks it.</summary>
    public Transform? GetBoneTransform(HumanBone bone) => Rig.GetBone(bone);

    /// <summary>Where the goal's hand or foot should be, in world units. Holds until changed.</summary>
    public void SetIKPosition(IKGoal goal, Vector3 worldPosition)
    {
        if (CheckHuman(nameof(SetIKPosition)))
            Rig.SetIKPosition(goal, worldPosition);
    }

    public Vector3 GetIKPosition(IKGoal goal) => Rig.GetIKPosition(goal);

    /// <summary>0: the limb keeps its animated pose; 1: the hand or foot is drawn fully to its goal.</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight)
    {
        if (CheckHuman(nameof(SetIKPositionWeight)))
            Rig.SetIKPositionWeight(goal, weight);
    }

    public float GetIKPositionWeight(IKGoal goal) => Rig.GetIKPositionWeight(goal);

    /// <summary>A world point the knee or elbow of the goal's limb bends towards.</summary>
    public void SetIKHintPosition(IKGoal goal, Vector3 worldPosition) => Rig.SetIKHintPosition(goal, worldPosition);

    public void SetIKHintPositionWeight(IKGoal goal, float weight) => Rig.SetIKHintPositionWeight(goal, weight);

    /// <summary>World position of the hips; setting it draws the hips there in every late phase until its weight is set to 0.</summary>
    public Vector3 BodyPosition
    {
        get => Rig.BodyPosition;
        set
        {
            if (CheckHuman(nameof(BodyPosition)))
                Rig.BodyPosition = value;
        }
    }

    /// <summary>0: the hips keep their animated position; 1: they sit at <see cref="BodyPosition"/>.</summary>
    public float BodyPositionWeight
    {
        get => Rig.BodyPositionWeight;
        set => Rig.BodyPositionWeight = value;
    }

    /// <summary>Calls the IK handlers on this object, then solves the rig's goals.</summary>
    private void RunIK()
    {
        // The object's handlers are looked for among its components only when those change; which
        // of them are alive and enabled is asked every frame.
        var obj = SceneObject;
        if (_ikCandidatesVersion != obj.ComponentsVersion)
        {
            _ikCandidatesVersion = obj.ComponentsVersion;
            _ikCandidates.Clear();
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IAnimatorIKHandler)
                    _ikCandidates.Add(components[i]);
            }
        }
        _ikHandlers.Clear();
        for (int i = 0; i < _ikCandidates.Count; i++)
        {
            var c = _ikCandidates[i];
            if (!c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                _ikHandlers.Add((IAnimatorIKHandler)c);
        }
        if (_ikHandlers.Count == 0 && (_rig == null || !_rig.HasGoals))
            return;
        foreach (var h in _ikHandlers)
        {
            try
            {
                h.OnAnimatorIK(this);
            }
            catch (Exception e)
            {
                Log.Error($"OnAnimatorIK of '{SceneObject.Path}' ({h.GetType().Name}) failed: {e}");
            }
        }
        if (_rig != null && _rig.IsHuman && _rig.HasGoals)
            _rig.Solve();
    }

    private bool CheckHuman(string call)
    {
        if (Rig.IsHuman)
            return true;
        Log.Once(LogLevel.Warning, $"animator-human|{SceneObject.Path}",
            $"Animator on '{SceneObject.Path}' has no humanoid skeleton (no 'Hips' bone below it); {call} ignored.");
        return false;
    }
}
