using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Audio;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Car;

/// <summary>
/// The visible, swappable part of the car: one template per car the player can choose, created
/// under the car. It carries the seats, the engine sound, its wheels, its breakable parts and a few
/// tuning values.
/// </summary>
public sealed class CarBody : Behaviour
{
    /// <summary>The seats.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The seats' name in the car body templates.")]
    public Places? places;

    /// <summary>Pins the car's rotation to the spin plane on every late tick (see <see cref="CarController"/>); off on every body so far.</summary>
    public bool ExperimentalRotationFix;

    [SerializeField] private Sprite? _icon;
    [SerializeField] private int _colorSkinId;
    [SerializeField] private AudioClip? _engineSound;
    [SerializeField] private float _massMult = 1f;
    [SerializeField] private float _fallDetectorLength = 4f;

    /// <summary>The car's picture in the shop.</summary>
    [SuppressMessage("Naming", "IDE1006", Justification = "The shop items read the picture by this name.")]
    public Sprite? icon => _icon;

    /// <summary>Id of the paint colour that comes with this car when it is won.</summary>
    public int ColorSkinId => _colorSkinId;

    /// <summary>The engine loop.</summary>
    public AudioClip? EngineSound => _engineSound;

    /// <summary>How strongly fans act on this car.</summary>
    public float MassMult => _massMult;

    /// <summary>Reach (units from the car's origin) of the ray out of the roof that tells a crash on the roof.</summary>
    public float FallDetectorLength => _fallDetectorLength;
}
