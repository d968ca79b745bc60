using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Designer;

/// <summary>For finding stray colliders: logs the name of whatever its object starts touching.</summary>
public sealed class BugHelper : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Info(collision.Collider.Name);
    }
}
