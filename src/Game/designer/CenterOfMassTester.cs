using System.Numerics;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;

namespace Lobcar.Game.Designer;

/// <summary>
/// For trying out a body's balance: puts the rigid body's centre of mass at a marker and spins the
/// body as the car spins in flight, so a designer can watch how it turns.
/// </summary>
public sealed class CenterOfMassTester : Behaviour
{
    [SerializeField] private Transform? _centerOfMass;

    private Rigidbody? _myRigidbody;

    protected override void Start()
    {
        _myRigidbody = GetComponent<Rigidbody>();
        if (_myRigidbody == null)
            Log.Warning($"'{SceneObject.Path}': CenterOfMassTester has no rigid body on its object to move and spin.");
        else if (_centerOfMass == null)
            Log.Warning($"'{SceneObject.Path}': CenterOfMassTester has no centre-of-mass marker; the body keeps its own centre of mass.");
        else
            _myRigidbody.CenterOfMass = _centerOfMass.LocalPosition;
    }

    protected override void FixedUpdate()
    {
        if (_myRigidbody != null)
            _myRigidbody.AngularVelocity += Vector3.UnitX * (CarController.ROTATE_SPEED * Time.DeltaTime);
    }
}
