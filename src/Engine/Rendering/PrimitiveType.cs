namespace Lobcar.Engine.Rendering;

/// <summary>The built-in meshes. Each fits a unit box centred on the origin unless its entry says otherwise.</summary>
public enum PrimitiveType
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,

    /// <summary>A capsule of diameter 1 and height 2 along y (as the capsule collider's default).</summary>
    Capsule,

    /// <summary>A cone of base diameter 1 and height 1 along y, the tip up.</summary>
    Cone,

    /// <summary>A torus in the xz plane: ring radius 0.5, tube radius 0.15.</summary>
    Torus,

    /// <summary>A square of side 1 in the xz plane, facing up.</summary>
    Plane,
}
