using System.Numerics;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;
using Lobcar.Engine.Templates;
using Lobcar.Game.Core;
using Lobcar.Game.Presentation;
using Lobcar.Game.Scoring;

namespace Lobcar.Game.Levels;

/// <summary>
/// A key to collect, for opening chests: the car or a passenger touching it takes it once. The
/// level it was taken in is remembered, so a replay of the level places no other key, and the key
/// goes to the player's keys (<see cref="KeyPlacement.KeyToStorage"/>).
/// </summary>
public sealed class Key : Behaviour
{
    public const string EFFECT = "Effects/KeyEffect";
    public const float EFFECT_LIFETIME = 2f;

    /// <summary>Turning speed of the key on its spot, degrees per second (decoration).</summary>
    [SerializeField] private float _spinSpeed = 120f;

    private bool _collected;

    public bool Collected => _collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected || (other.Tag != "Car" && !PassengerContact.Touched(other)))
            return;
        _collected = true;
        Sounds.Instance?.PlaySound(Sounds.SoundType.Key, 0.7f);
        if (Resources.Load<ObjectTemplate>(EFFECT) is { } template)
        {
            var effect = World.Instantiate(template, Transform);
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalRotation = Quaternion.Identity;
            effect.Transform.SetParent(null, keepWorldPose: true);
            World.Destroy(effect, EFFECT_LIFETIME);
        }
        Storage.Saves.LastLevelWithKey = Storage.Saves.InfinityLocationId;
        if (StatisticsCounting.Instance is { } statistics)
            statistics.keys++;
        KeyPlacement.KeyToStorage(this);
    }

    protected override void Update()
    {
        if (!_collected)
            Transform.Rotate(new Vector3(0f, _spinSpeed * Time.DeltaTime, 0f));
    }
}
