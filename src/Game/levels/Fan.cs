using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Game.Car;

namespace Lobcar.Game.Levels;

/// <summary>
/// Blows the car upwards while it is inside the fan's trigger: every physics tick an upward impulse
/// of the fan's power times the car's mass, scaled by how strongly fans act on the current car body.
/// </summary>
public sealed class Fan : Behaviour
{
    /// <summary>Upward velocity change per physics tick for a body whose fan factor is 1, units/s.</summary>
    [SerializeField] private float _powerMult = 0.5f;

    [SerializeField] private Transform? _blades;

    /// <summary>Blade turning speed, degrees per second (decoration).</summary>
    [SerializeField] private float _bladeSpeed = 720f;

    /// <summary>The body pushed for each collider's object, found on its first tick in the fan.</summary>
    private readonly Dictionary<SceneObject, Rigidbody?> _objectCache = new();

    public float PowerMult => _powerMult;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != "Car")
            return;
        var car = other.GetComponentInParent<CarController>();
        if (car == null)
            return;
        var obj = other.SceneObject;
        if (!_objectCache.TryGetValue(obj, out var body))
        {
            body = obj.Transform.Parent != null ? car.MyRigidbody : obj.GetComponent<Rigidbody>();
            _objectCache[obj] = body;
        }
        if (body == null)
            return;
        float massMult = car.MyBody?.MassMult ?? 1f;
        body.AddForce(Vector3.UnitY * (_powerMult * body.Mass * massMult), ForceMode.Impulse);
    }

    protected override void Update()
    {
        _blades?.Rotate(new Vector3(0f, _bladeSpeed * Time.DeltaTime, 0f));
    }
}
