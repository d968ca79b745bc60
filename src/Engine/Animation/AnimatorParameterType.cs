namespace Lobcar.Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>Set by a call, consumed by the first transition that uses it.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
