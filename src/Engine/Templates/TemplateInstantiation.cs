using System.Numerics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>
/// Creating objects from templates and copies of live objects. Everything an instance needs (fields,
/// references, active flags) is set inside one build scope, so the first <c>Awake</c> already sees it.
/// </summary>
public static class TemplateInstantiation
{
    /// <summary>
    /// A new instance of <paramref name="template"/> under <paramref name="parent"/> (or as a root),
    /// its root at the template's local position, rotation and scale. Returns the root object.
    /// </summary>
    public static SceneObject Instantiate(this World world, ObjectTemplate template, Transform? parent = null) =>
        Build(world, template, parent, null, null);

    /// <summary>As <see cref="Instantiate(World, ObjectTemplate, Transform?)"/>, with the root placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(this World world, ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(world, template, parent, position, rotation);

    /// <summary>
    /// A copy of a live object and its children under <paramref name="parent"/>: same names, tags,
    /// layers, active flags, local poses and components with their settable fields; references that
    /// point inside the copied tree point into the copy, others stay as they are.
    /// </summary>
    public static SceneObject Instantiate(this World world, SceneObject original, Transform? parent = null) =>
        ObjectCloner.Clone(world, original, parent, null, null);

    public static SceneObject Instantiate(this World world, SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(world, original, parent, position, rotation);

    private static SceneObject Build(World world, ObjectTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var nodes = template.Nodes;
        var objects = new SceneObject[nodes.Length];
        var components = new Component[nodes.Length][];
        using (world.BeginBuild())
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                var n = nodes[i];
                var o = world.CreateObject(n.Name, n.Parent < 0 ? parent : objects[n.Parent].Transform);
                objects[i] = o;
                if (n.Tag != "Untagged")
                    o.Tag = n.Tag;
                if (n.Layer != 0)
                    o.Layer = n.Layer;
                o.Transform.LocalPosition = n.Position;
                o.Transform.LocalRotation = n.Rotation;
                o.Transform.LocalScale = n.Scale;
                var list = n.Components;
                var made = list.Count == 0 ? Array.Empty<Component>() : new Component[list.Count];
                for (int c = 0; c < list.Count; c++)
                    made[c] = o.AddComponent(list[c].Type);
                components[i] = made;
            }
            if (position.HasValue)
                objects[0].Transform.Position = position.Value;
            if (rotation.HasValue)
                objects[0].Transform.Rotation = rotation.Value;

            var context = new InstanceContext(objects, components);
            for (int i = 0; i < nodes.Length; i++)
            {
                var list = nodes[i].Components;
                for (int c = 0; c < list.Count; c++)
                {
                    var plan = list[c];
                    var component = components[i][c];
                    foreach (var f in plan.Fields)
                        f.Field.SetValue(component, f.Value.Produce(context));
                    if (plan.Enabled.HasValue && component is Behaviour b)
                        b.Enabled = plan.Enabled.Value;
                }
            }
            // Deepest first is not needed: deactivating a parent only marks its subtree inactive.
            for (int i = 0; i < nodes.Length; i++)
            {
                if (!nodes[i].Active)
                    objects[i].SetActive(false);
            }
        }
        return objects[0];
    }
}
