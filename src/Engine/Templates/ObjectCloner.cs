/*
 * Copies a live object tree in two passes within one world build. CopyTree first creates the
 * objects and components, noting which copy stands for which original; then Clone fills the
 * component fields, passing each value through Map. The order matters because a field may refer to
 * an object that comes later in the tree, and Map can redirect it only once its copy is recorded.
 * The lookup tables belong to one cloner, made afresh for each Clone call, so separate copies do
 * not mix.
 */
using Lobcar.Engine.Assets;
using System.Collections;
using System.Numerics;
using System.Reflection;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>Copies a live object tree (the clone form of <see cref="TemplateInstantiation.Instantiate(World, SceneObject, Transform?)"/>).</summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new();
    private readonly Dictionary<Component, Component> _components = new();
    /// <summary>
    /// Keyed by identity: a record that two fields share stays shared in the copy, while two equal
    /// but separate records stay separate.
    /// </summary>
    private readonly Dictionary<object, object> _data = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Type> _assetTypes;

    private ObjectCloner()
    {
        _assetTypes = Resources.Loaders.Select(l => l.AssetType).ToHashSet();
    }

    public static SceneObject Clone(World world, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot copy '{original.Name}': it was destroyed.");
        var cloner = new ObjectCloner();
        var pairs = new List<(Component From, Component To)>();
        var inactive = new List<SceneObject>();
        SceneObject root;
        using (world.BeginBuild())
        {
            root = cloner.CopyTree(world, original, parent, pairs, inactive);
            // The root already has the original's local placement under the new parent; null keeps
            // that part.
            if (position.HasValue)
                root.Transform.Position = position.Value;
            if (rotation.HasValue)
                root.Transform.Rotation = rotation.Value;
            foreach (var (from, to) in pairs)
            {
                foreach (var field in SerializableFields.Of(from.GetType()))
                    field.SetValue(to, cloner.Map(field.GetValue(from)));
                if (from is Behaviour a && to is Behaviour b && !a.Enabled)
                    b.Enabled = false;
            }
            // Switched off only after the fields are filled. The list holds objects whose own flag
            // is off, so an active child of an inactive parent keeps its own flag.
            foreach (var o in inactive)
                o.SetActive(false);
        }
        return root;
    }

    private SceneObject CopyTree(World world, SceneObject from, Transform? parent, List<(Component, Component)> pairs, List<SceneObject> inactive)
    {
        var to = world.CreateObject(from.Name, parent);
        _objects[from] = to;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var c in from.Components)
        {
            // A skipped component gets no entry in the table, so a field that refers to it keeps
            // the original reference.
            if (c.IsDestroyed)
                continue;
            var copy = to.AddComponent(c.GetType());
            _components[c] = copy;
            pairs.Add((c, copy));
        }
        if (!from.ActiveSelf)
            inactive.Add(to);
        foreach (var child in from.Transform.Children)
        {
            if (!child.SceneObject.IsDestroyed)
                CopyTree(world, child.SceneObject, to.Transform, pairs, inactive);
        }
        return to;
    }

    /// <summary>The value the copy gets: references into the copied tree remapped, collections and data records copied.</summary>
    private object? Map(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                // An object outside the copied tree is not in the table, so the copy refers to the
                // same one as the original.
                return _objects.GetValueOrDefault(o, o);
            case Transform t:
                return _objects.TryGetValue(t.SceneObject, out var mapped) ? mapped.Transform : t;
            case Component c:
                return _components.GetValueOrDefault(c, c);
            case string:
                return value;
            // Arrays and lists are not remembered as records are: two fields holding one array get
            // an array each.
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(element, array.Length);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(Map(array.GetValue(i)), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Parameterless, as a template's lists are made: no invoke stub to compile per list type.
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
                copy.Add(Map(item));
            return copy;
        }
        // These values are passed on as they are, so an asset is shared with the original, not
        // duplicated.
        if (type.IsPrimitive || type.IsEnum || _assetTypes.Any(a => a.IsAssignableFrom(type)) || !TemplateCompiler.IsDataType(type))
            return value;
        // A data record of the game: a copy of its own, references inside remapped.
        if (!type.IsValueType && _data.TryGetValue(value, out var done))
            return done;
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        // Recorded before its fields are filled, so that a cycle ends: with A pointing to B and B
        // back to A, mapping B finds A's copy here.
        if (!type.IsValueType)
            _data[value] = record;
        // A struct stays boxed in this variable, so SetValue changes the box that is returned.
        foreach (FieldInfo f in SerializableFields.Of(type))
            f.SetValue(record, Map(f.GetValue(value)));
        return record;
    }
}
