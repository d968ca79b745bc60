using System.Numerics;

namespace Lobcar.Game.Car;

// The spin the player gives the car in flight and its counter of full turns in one press.
public sealed partial class CarController
{
    /// <summary>Spin acceleration about world x, radians per second per second.</summary>
    public const float ROTATE_SPEED = 30f;

    private const float MIN_SPIN = 7f;
    private const float MAX_SPIN = 13f;
    private const float TURNS_FOR_MAX_SPIN = 20f;

    /// <summary>Full turns counted since the finger last went down.</summary>
    public int LastFlipsCount;

    private bool _inRotation;
    private bool _seeMaxFlipPoint;
    private bool _seeZeroFlipPoint;
    private float _lastFlipRotation;

    /// <summary>The player is spinning the car.</summary>
    public bool InRotation => _inRotation;

    /// <summary>One frame of spin: faster about world x, capped at 7 rad/s rising to 13 over twenty turns.</summary>
    public void Rotate()
    {
        if (MyRigidbody == null)
            return;
        _inRotation = true;
        var av = MyRigidbody.AngularVelocity + Vector3.UnitX * (ROTATE_SPEED * Time.DeltaTime);
        float cap = MIN_SPIN + (MAX_SPIN - MIN_SPIN) * MathF.Min(1f, LastFlipsCount / TURNS_FOR_MAX_SPIN);
        float length = av.Length();
        if (length > cap)
            av *= cap / length;
        MyRigidbody.AngularVelocity = av;
    }

    /// <summary>The finger left: the spin stops at once and the turn count starts again.</summary>
    public void StopRotation()
    {
        _inRotation = false;
        LastFlipsCount = 0;
        if (MyRigidbody != null)
            MyRigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// One physics tick of the turn counter: a turn counts when the Euler z angle, having been seen
    /// below 300° and then at or above 300°, drops (the wrap from about 360° back to 0°).
    /// </summary>
    public void CheckFlip()
    {
        float z = Transform.EulerAngles.Z;
        if (_lastFlipRotation >= 300f)
        {
            _seeMaxFlipPoint = true;
            if (!_seeZeroFlipPoint)
            {
                _lastFlipRotation = z;
                return;
            }
        }
        else
        {
            _seeZeroFlipPoint = true;
        }
        if (_seeMaxFlipPoint && z < _lastFlipRotation)
        {
            _seeMaxFlipPoint = false;
            _seeZeroFlipPoint = false;
            LastFlipsCount++;
        }
        _lastFlipRotation = z;
    }
}
