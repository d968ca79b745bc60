using System.Numerics;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Passengers;

/// <summary>
/// What makes one driver look like itself on the shared passenger rig: its colours (skin, hair,
/// clothes), which of the rig's optional pieces it wears (hair styles, hats, helmets, glasses) and
/// its build. Applied once, when the driver is created.
/// </summary>
public sealed class HumanLook : Behaviour
{
    /// <summary>Colours by the rig's material slot.</summary>
    [SerializeField] private LookColor[] _colors = Array.Empty<LookColor>();

    /// <summary>Names of the rig's optional pieces (inactive in the rig) that this driver wears.</summary>
    [SerializeField] private string[] _wear = Array.Empty<string>();

    /// <summary>Width and depth of the torso and pelvis pieces, as a factor: 1 is the rig's build.</summary>
    [SerializeField] private float _build = 1f;

    /// <summary>The rig's pieces that the build widens.</summary>
    private static readonly string[] BuildPieces = { "Torso", "Pelvis" };

    protected override void Awake()
    {
        var own = new Material?[_colors.Length];
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            for (int i = 0; i < _colors.Length; i++)
            {
                var look = _colors[i];
                if (look.Slot == null || !ReferenceEquals(renderer.SharedMaterial, look.Slot))
                    continue;
                own[i] ??= new Material(look.Color) { Name = look.Slot.Name + " (" + SceneObject.Name + ")" };
                renderer.SharedMaterial = own[i];
                break;
            }
        }
        if (_wear.Length > 0 || _build != 1f)
            Dress(Transform);
    }

    private void Dress(Transform t)
    {
        foreach (var child in t.Children)
        {
            var name = child.SceneObject.Name;
            if (Array.IndexOf(_wear, name) >= 0)
                child.SceneObject.SetActive(true);
            if (_build != 1f && Array.IndexOf(BuildPieces, name) >= 0)
            {
                var s = child.LocalScale;
                child.LocalScale = new Vector3(s.X * _build, s.Y, s.Z * _build);
            }
            Dress(child);
        }
    }
}
