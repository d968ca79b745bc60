namespace Lobcar.Engine.Templates;

/// <summary>
/// A compiled object template: the tree of objects of one template file, with nested templates
/// already spliced in and every value converted, ready to be instantiated many times
/// (<see cref="TemplateInstantiation.Instantiate(Scene.World, ObjectTemplate, Scene.Transform?)"/>).
/// Loaded with <c>Resources.Load&lt;ObjectTemplate&gt;("Prefabs/Game/Trampoline")</c>.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(string path, string file, PlanNode[] nodes)
    {
        Path = path;
        File = file;
        Nodes = nodes;
    }

    /// <summary>Resource path, e.g. "Prefabs/Game/Trampoline".</summary>
    public string Path { get; }

    /// <summary>File under content/, e.g. "Prefabs/Game/Trampoline.json".</summary>
    public string File { get; }

    /// <summary>Name of the root object an instance gets.</summary>
    public string RootName => Nodes[0].Name;

    /// <summary>Objects in one instance, the root included.</summary>
    public int ObjectCount => Nodes.Length;

    /// <summary>The objects in depth-first order; a node's parent comes before it.</summary>
    internal PlanNode[] Nodes { get; }

    /// <summary>
    /// The value the first component of type <typeparamref name="T"/> in this template's objects gets
    /// for <paramref name="field"/>, made as an instance would get it (arrays and records fresh); null
    /// when no object has such a component, the template leaves the field unset, or its value holds
    /// objects of the instance (which only an instance has). Lets a loader look at a template's
    /// settings before anything is built from it.
    /// </summary>
    public object? FieldOf<T>(string field) where T : Scene.Component
    {
        foreach (var node in Nodes)
        {
            foreach (var component in node.Components)
            {
                if (!typeof(T).IsAssignableFrom(component.Type))
                    continue;
                foreach (var f in component.Fields)
                {
                    if (f.Field.Name == field)
                        return f.Value.RefersIntoInstance ? null : f.Value.Produce(NoInstance);
                }
                return null;
            }
        }
        return null;
    }

    private static readonly InstanceContext NoInstance = new([], []);

    public override string ToString() => Path;
}
