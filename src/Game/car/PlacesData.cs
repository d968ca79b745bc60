using Lobcar.Engine.Scene;

namespace Lobcar.Game.Car;

/// <summary>One seat of a car body: where the passenger's hips go and the anchors of its four limbs.</summary>
public sealed class PlacesData
{
    public Transform? Seat;
    public Transform? LeftHand;
    public Transform? RightHand;
    public Transform? LeftFoot;
    public Transform? RightFoot;
}
