namespace Lobcar.Engine.Animation;

/// <summary>One named parameter of a controller and its starting value (a trigger starts unset).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);
