using Lobcar.Engine.Animation;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Passengers;

/// <summary>Sits on a passenger's animated object and hands the animation's inverse-kinematics pass to its <see cref="Human"/>.</summary>
public sealed class HumanBodyHelper : Behaviour, IAnimatorIKHandler
{
    private Human? _myHuman;

    protected override void Awake() => _myHuman = GetComponentInParent<Human>();

    public void OnAnimatorIK(Animator animator) => _myHuman?.RefreshBones();
}
