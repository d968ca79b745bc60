using Lobcar.Engine.Assets;
using System.Collections;
using Lobcar.Engine.Diagnostics;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>What an instance's field gets: a constant, a fresh collection, or a reference into the instance.</summary>
internal abstract class ValueSource
{
    public abstract object? Produce(InstanceContext context);

    /// <summary>The same value in a plan where this template's objects start at <paramref name="offset"/>.</summary>
    public virtual ValueSource WithOffset(int offset) => this;

    /// <summary>True when the value holds objects of the instance (references), which only an instance has.</summary>
    public virtual bool RefersIntoInstance => false;

    internal static bool AnyRefersIntoInstance(ValueSource[] items) => Array.Exists(items, v => v.RefersIntoInstance);
}

/// <summary>The objects and components of one instance being built, by plan index.</summary>
internal sealed class InstanceContext
{
    public InstanceContext(SceneObject[] objects, Component[][] components)
    {
        Objects = objects;
        Components = components;
    }

    public SceneObject[] Objects { get; }

    public Component[][] Components { get; }
}

/// <summary>An immutable value (number, string, vector, colour, asset, template), shared by every instance.</summary>
internal sealed class ConstantValue : ValueSource
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override object? Produce(InstanceContext context) => Value;
}

/// <summary>A new array per instance, so that instances never share a mutable collection.</summary>
internal sealed class ArrayValue : ValueSource
{
    private readonly Type _elementType;
    private readonly ValueSource[] _items;

    public ArrayValue(Type elementType, ValueSource[] items)
    {
        _elementType = elementType;
        _items = items;
    }

    public override object? Produce(InstanceContext context)
    {
        var array = Array.CreateInstance(_elementType, _items.Length);
        for (int i = 0; i < _items.Length; i++)
            array.SetValue(_items[i].Produce(context), i);
        return array;
    }

    public override ValueSource WithOffset(int offset) => new ArrayValue(_elementType, Offset(_items, offset));

    public override bool RefersIntoInstance => AnyRefersIntoInstance(_items);

    /// <summary>Each of <paramref name="items"/> in a plan where this template's objects start at <paramref name="offset"/>.</summary>
    internal static ValueSource[] Offset(ValueSource[] items, int offset) => Array.ConvertAll(items, v => v.WithOffset(offset));
}

/// <summary>A new <c>List&lt;T&gt;</c> per instance.</summary>
internal sealed class ListValue : ValueSource
{
    private readonly Type _listType;
    private readonly ValueSource[] _items;

    public ListValue(Type listType, ValueSource[] items)
    {
        _listType = listType;
        _items = items;
    }

    public override object? Produce(InstanceContext context)
    {
        // The parameterless constructor: a constructor with arguments is called through a stub the JIT
        // compiles for each list type, on the frame that first builds one.
        var list = (IList)Activator.CreateInstance(_listType)!;
        foreach (var item in _items)
            list.Add(item.Produce(context));
        return list;
    }

    public override ValueSource WithOffset(int offset) => new ListValue(_listType, ArrayValue.Offset(_items, offset));

    public override bool RefersIntoInstance => AnyRefersIntoInstance(_items);
}

/// <summary>A plain data record (a class or struct of fields), built fresh per instance.</summary>
internal sealed class DataObjectValue : ValueSource
{
    private readonly Type _type;
    private readonly FieldAssignment[] _fields;

    public DataObjectValue(Type type, FieldAssignment[] fields)
    {
        _type = type;
        _fields = fields;
    }

    public override object? Produce(InstanceContext context)
    {
        var value = Activator.CreateInstance(_type, nonPublic: true)!;
        foreach (var f in _fields)
            f.Field.SetValue(value, f.Value.Produce(context));
        return value;
    }

    public override ValueSource WithOffset(int offset) =>
        new DataObjectValue(_type, Offset(_fields, offset));

    public override bool RefersIntoInstance
    {
        get
        {
            foreach (var f in _fields)
            {
                if (f.Value.RefersIntoInstance)
                    return true;
            }
            return false;
        }
    }

    private static FieldAssignment[] Offset(FieldAssignment[] fields, int offset)
    {
        var moved = new FieldAssignment[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            moved[i] = new FieldAssignment(fields[i].Field, fields[i].Value.WithOffset(offset));
        return moved;
    }
}

internal enum RefTarget
{
    Object,
    Transform,
    Component,
}

/// <summary>
/// <c>{"ref": "Path/To/Child"}</c>: an object, its transform or one of its components inside the
/// same instance. Resolved to plan indices when the whole template is known.
/// </summary>
internal sealed class RefValue : ValueSource
{
    public int Node = -1;
    public RefTarget Target;
    public int ComponentIndex = -1;

    public override object? Produce(InstanceContext context) => Target switch
    {
        RefTarget.Object => context.Objects[Node],
        RefTarget.Transform => context.Objects[Node].Transform,
        _ => context.Components[Node][ComponentIndex],
    };

    public override ValueSource WithOffset(int offset) => new RefValue { Node = Node + offset, Target = Target, ComponentIndex = ComponentIndex };

    public override bool RefersIntoInstance => true;
}

/// <summary>
/// A template field whose template is still being compiled (a template that refers to itself or to
/// one of its parents): loaded at the first instance that needs it.
/// </summary>
internal sealed class LazyTemplateValue : ValueSource
{
    private readonly string _path;
    private ObjectTemplate? _template;

    public LazyTemplateValue(string path)
    {
        _path = path;
    }

    public override object? Produce(InstanceContext context)
    {
        _template ??= Resources.Load<ObjectTemplate>(_path);
        if (_template == null)
            Log.Error($"Template \"{_path}\" referred to by a field could not be loaded.");
        return _template;
    }
}
