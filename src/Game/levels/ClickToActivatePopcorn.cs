/*
 * Polls the pointer in Update and turns a press into a ray from the main camera, setting the
 * machine's popEnabled when the collider hit belongs to this object.
 */
using System.Diagnostics.CodeAnalysis;
using Lobcar.Engine.Dynamics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Levels;

/// <summary>A tap on this object (any collider of it or below it) switches its popcorn machine's popping on.</summary>
public sealed class ClickToActivatePopcorn : Behaviour
{
    [SuppressMessage("Naming", "IDE1006", Justification = "The machine's settings keep the names its content uses.")]
    public PopcornPopper? popcornSpawner;

    protected override void Update()
    {
        var input = World.Input;
        // Once popping is on, this exit skips the raycast, so further taps never switch it off.
        if (!input.PointerDown || popcornSpawner == null || popcornSpawner.popEnabled)
            return;
        if (Camera.Main is not { } camera)
            return;
        var (origin, direction) = camera.ScreenPointToRay(input.PointerPosition);
        if (!Physics.Raycast(origin, direction, out var hit, camera.FarClip))
            return;
        // Climbs from the hit collider through its parents, so a tap on a nested child counts;
        // running out of parents means another object was hit.
        for (var t = hit.Collider.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                popcornSpawner.popEnabled = true;
                return;
            }
        }
    }
}
