using System.Numerics;
using System.Reflection;

namespace Lobcar.Engine.Templates;

/// <summary>One object of a compiled template.</summary>
internal sealed class PlanNode
{
    public int Parent = -1;
    public string Name = "Object";
    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public List<PlanComponent> Components = new();

    /// <summary>Path of names from the template's root, for error messages.</summary>
    public string ObjectPath = "";

    /// <summary>Names of the direct children, in order, as indices into the plan.</summary>
    public List<int> Children = new();

    /// <summary>
    /// This object in a plan where its template's objects start at <paramref name="offset"/>. The
    /// root of a spliced template gets components of its own (the including template may override
    /// their fields); below it nothing changes them any more, so components that refer to no object
    /// of the instance are shared with the included template.
    /// </summary>
    public PlanNode CopyWithOffset(int offset, bool root) => new()
    {
        Parent = Parent < 0 ? -1 : Parent + offset,
        Name = Name,
        Tag = Tag,
        Layer = Layer,
        Active = Active,
        Position = Position,
        Rotation = Rotation,
        Scale = Scale,
        Components = !root && Components.TrueForAll(c => !c.RefersIntoInstance) ? Components : Components.ConvertAll(c => c.CopyWithOffset(offset)),
        ObjectPath = ObjectPath,
        Children = Offset(Children, offset),
    };

    private static List<int> Offset(List<int> indices, int offset)
    {
        var moved = new List<int>(indices.Count);
        foreach (int i in indices)
            moved.Add(i + offset);
        return moved;
    }
}

/// <summary>One component of a compiled template object, with the fields to set on it.</summary>
internal sealed class PlanComponent
{
    public PlanComponent(Type type)
    {
        Type = type;
    }

    public Type Type { get; }

    /// <summary>False: the behaviour starts disabled; null: as the type's default.</summary>
    public bool? Enabled;

    public List<FieldAssignment> Fields = new();

    /// <summary>True when a field's value holds objects of the instance, which move with the plan's offset.</summary>
    public bool RefersIntoInstance
    {
        get
        {
            foreach (var f in Fields)
            {
                if (f.Value.RefersIntoInstance)
                    return true;
            }
            return false;
        }
    }

    public PlanComponent CopyWithOffset(int offset) => new(Type)
    {
        Enabled = Enabled,
        Fields = Offset(Fields, offset),
    };

    private static List<FieldAssignment> Offset(List<FieldAssignment> fields, int offset)
    {
        var moved = new List<FieldAssignment>(fields.Count);
        foreach (var f in fields)
            moved.Add(new FieldAssignment(f.Field, f.Value.WithOffset(offset)));
        return moved;
    }
}

internal readonly record struct FieldAssignment(FieldInfo Field, ValueSource Value);
