namespace Lobcar.Engine.Animation;

/// <summary>
/// The bones of the humanoid rig. A character's skeleton names its bone objects exactly like these
/// members ("Hips", "LeftUpperArm", …); each limb is a parent → child → grandchild chain
/// (UpperArm → LowerArm → Hand, UpperLeg → LowerLeg → Foot).
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
