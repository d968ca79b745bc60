namespace Lobcar.Engine.Animation;

/// <summary>One test a transition needs: parameter <see cref="ParameterIndex"/> of the controller, tested by <see cref="Mode"/>.</summary>
public sealed record AnimatorCondition(string Parameter, int ParameterIndex, ConditionMode Mode, float Threshold);
