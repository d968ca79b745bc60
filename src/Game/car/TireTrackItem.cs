using System.Numerics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>One pooled mark of a tyre trail. Its look (a flat mark, a puff of particles) is the trail's content.</summary>
public sealed class TireTrackItem : Behaviour
{
    /// <summary>
    /// Height (units) above the wheel's contact at which a mark lies. The parking's pad and painted
    /// lines lie on the ground without colliders of their own, up to 0.09 above where the wheels
    /// touch; a mark any lower would be hidden under the very place the car lands on.
    /// </summary>
    [SerializeField] private float _lift = 0.1f;

    private ParticleSystem[] _effects = Array.Empty<ParticleSystem>();

    protected override void Awake() => _effects = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>Each time the mark is laid anew its effects start again.</summary>
    protected override void OnEnable()
    {
        foreach (var effect in _effects)
        {
            effect.Clear();
            effect.Play();
        }
    }

    /// <summary>Places the mark at the contact, its up axis along the contact normal and its length along the tyre's rolling direction.</summary>
    public void SetWheelHit(WheelHit hit)
    {
        var up = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var forward = hit.ForwardDir - up * Vector3.Dot(hit.ForwardDir, up);
        if (forward.LengthSquared() < 1e-8f)
            forward = MathF.Abs(up.Z) < 0.9f ? Vector3.Cross(Vector3.UnitX, up) : Vector3.Cross(up, Vector3.UnitY);
        var rotation = MathUtil.LookRotation(Vector3.Normalize(forward), up);
        Transform.SetPositionAndRotation(hit.Point + up * _lift, rotation);
    }
}
