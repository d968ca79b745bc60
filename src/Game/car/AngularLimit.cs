using Lobcar.Engine.Dynamics;

namespace Lobcar.Game.Car;

/// <summary>The three angular motions of a joint (locked, limited or free), kept to be given back later.</summary>
public readonly record struct AngularLimit(JointMotion X, JointMotion Y, JointMotion Z);
