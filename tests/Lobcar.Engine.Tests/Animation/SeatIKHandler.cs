using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Tests.Animation;

/// <summary>Draws a character's hips and limbs onto seat anchors in every IK pass, as a passenger does.</summary>
public sealed class SeatIKHandler : Behaviour, IAnimatorIKHandler
{
    public Transform? Seat;

    public Transform?[] Anchors = new Transform?[4];

    public int Passes;

    public void OnAnimatorIK(Animator animator)
    {
        Passes++;
        for (int i = 0; i < Anchors.Length; i++)
        {
            if (Anchors[i] == null)
                continue;
            animator.SetIKPositionWeight((IKGoal)i, 1f);
            animator.SetIKPosition((IKGoal)i, Anchors[i]!.Position);
        }
        if (Seat != null)
            animator.BodyPosition = Seat.Position;
    }
}
