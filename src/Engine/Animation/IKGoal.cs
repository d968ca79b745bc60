namespace Lobcar.Engine.Animation;

/// <summary>A limb end that inverse kinematics can draw to a point. The numbers are fixed: content and saved presets use them.</summary>
public enum IKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
