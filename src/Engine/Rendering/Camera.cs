using System.Numerics;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward (+z) axis, +x to the right and
/// +y up on screen. Screen points are pixels of the world's screen, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees, used while no horizontal field of view is kept.</summary>
    public float FieldOfViewSetting = 60f;

    /// <summary>Distance of the near clipping plane, units.</summary>
    public float NearClip = 0.3f;

    /// <summary>Distance of the far clipping plane, units.</summary>
    public float FarClip = 1000f;

    /// <summary>Fixed width / height of the view; 0 follows the world's screen.</summary>
    public float AspectOverride;

    private float _horizontalHalfTangent;
    private float _widestAspect;

    /// <summary>The camera tagged "MainCamera" in the current world, else its first enabled camera.</summary>
    public static Camera? Main => World.Current == null ? null : MainOf(World.Current);

    public static Camera? MainOf(World world)
    {
        var cameras = world.GetSystem<RenderScene>()?.Cameras;
        if (cameras == null || cameras.Count == 0)
            return null;
        foreach (var c in cameras)
        {
            if (c.Tag == "MainCamera")
                return c;
        }
        return cameras[0];
    }

    /// <summary>Width / height of the view.</summary>
    public float Aspect => AspectOverride > 0f ? AspectOverride : World.Screen.Aspect;

    /// <summary>
    /// Vertical field of view in degrees. Setting it stops keeping a horizontal field of view; while
    /// one is kept this follows the aspect of the screen.
    /// </summary>
    public float FieldOfView
    {
        get
        {
            if (_horizontalHalfTangent <= 0f)
                return FieldOfViewSetting;
            float aspect = _widestAspect > 0f ? MathF.Min(Aspect, _widestAspect) : Aspect;
            return 2f * MathF.Atan(_horizontalHalfTangent / aspect) * Euler.RAD2DEG;
        }
        set
        {
            _horizontalHalfTangent = 0f;
            FieldOfViewSetting = value;
        }
    }

    /// <summary>Whether the horizontal field of view is kept for every screen shape.</summary>
    public bool KeepsHorizontalFieldOfView => _horizontalHalfTangent > 0f;

    /// <summary>
    /// Keeps the horizontal field of view at 2·atan(<paramref name="halfTangent"/>) on every screen
    /// shape: the vertical one becomes 2·atan(halfTangent / aspect) and follows later resizes.
    /// </summary>
    public void KeepHorizontalFieldOfView(float halfTangent) => KeepHorizontalFieldOfView(halfTangent, 0f);

    /// <summary>
    /// As <see cref="KeepHorizontalFieldOfView(float)"/> up to screens of <paramref name="widestAspect"/>
    /// (width / height); a wider screen keeps the vertical field of view of that shape and sees more
    /// to the sides instead of less in height. 0 keeps the horizontal one on every shape.
    /// </summary>
    public void KeepHorizontalFieldOfView(float halfTangent, float widestAspect)
    {
        if (!float.IsFinite(halfTangent) || halfTangent <= 0f)
            throw new ArgumentOutOfRangeException(nameof(halfTangent), halfTangent, "The half tangent of a field of view must be a positive number.");
        if (!float.IsFinite(widestAspect) || widestAspect < 0f)
            throw new ArgumentOutOfRangeException(nameof(widestAspect), widestAspect, "The widest aspect must be 0 or a positive number.");
        _horizontalHalfTangent = halfTangent;
        _widestAspect = widestAspect;
        FieldOfViewSetting = FieldOfView;
    }

    /// <summary>tan of half the vertical field of view.</summary>
    public float VerticalHalfTangent => MathF.Tan(FieldOfView * Euler.DEG2RAD * 0.5f);

    /// <summary>World → camera space (x right, y up, z forward; no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>A world point as screen pixels (origin bottom-left) and its depth along the view in units (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float tanV = VerticalHalfTangent, tanH = tanV * Aspect;
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(
            (p.X / (z * tanH) * 0.5f + 0.5f) * World.Screen.Width,
            (p.Y / (z * tanV) * 0.5f + 0.5f) * World.Screen.Height,
            p.Z);
    }

    /// <summary>The ray through a screen point (pixels, origin bottom-left), starting on the near plane; the direction is a unit vector.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tanV = VerticalHalfTangent, tanH = tanV * Aspect;
        var local = new Vector3(
            (screen.X / World.Screen.Width * 2f - 1f) * tanH,
            (screen.Y / World.Screen.Height * 2f - 1f) * tanV,
            1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(local * NearClip, Transform.Rotation);
        return (origin, dir);
    }

    /// <summary>The six planes of the view volume in world space, each facing inwards (normal · p + d ≥ 0 inside).</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        float tanV = VerticalHalfTangent, tanH = tanV * Aspect;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        Span<Vector3> normals = stackalloc Vector3[]
        {
            new(1f, 0f, tanH), new(-1f, 0f, tanH), new(0f, 1f, tanV), new(0f, -1f, tanV),
            new(0f, 0f, 1f), new(0f, 0f, -1f),
        };
        for (int i = 0; i < 6; i++)
        {
            var n = Vector3.Transform(normals[i], rotation);
            float d = -Vector3.Dot(n, position);
            if (i == 4)
                d -= NearClip;
            else if (i == 5)
                d += FarClip;
            planes[i] = new Plane(n, d);
        }
    }

    internal override void EngineEnable() => RenderScene.Of(World).Cameras.Add(this);

    internal override void EngineDisable() => RenderScene.Of(World).Cameras.Remove(this);
}
