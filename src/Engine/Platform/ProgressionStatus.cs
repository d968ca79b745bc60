namespace Lobcar.Engine.Platform;

/// <summary>The stage a progression report marks.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
