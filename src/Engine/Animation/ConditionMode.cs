namespace Lobcar.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true ("if").</summary>
    If,

    /// <summary>A bool is false ("ifNot").</summary>
    IfNot,

    /// <summary>A float or int is above the threshold (">").</summary>
    Greater,

    /// <summary>A float or int is below the threshold ("&lt;").</summary>
    Less,

    /// <summary>An int equals the threshold ("==").</summary>
    Equals,

    /// <summary>An int differs from the threshold ("!=").</summary>
    NotEqual,
}
