namespace Lobcar.Engine.Animation;

/// <summary>
/// A component on an animator's object that sets inverse-kinematics goals. The animator calls it in
/// its late phase, after the clips were applied and before the limbs are solved, every frame while
/// the animator is enabled.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(Animator animator);
}
