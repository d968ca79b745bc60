namespace Lobcar.Engine.Dynamics;

/// <summary>How a joint treats turning about one of its axes.</summary>
public enum JointMotion
{
    Locked,
    Limited,
    Free,
}
