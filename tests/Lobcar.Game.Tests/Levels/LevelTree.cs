using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Lobcar.Engine.Scene;

namespace Lobcar.Game.Tests.Levels;

/// <summary>
/// A level's instantiated tree written out as text, one line per object and per component field:
/// names, tags, layers, active flags, local poses, component types, enabled flags and the values of
/// every field a template may set (by the field's name without case or leading "_"). Two files that build the same level (say, one with its parking
/// written out and one naming a shared template) give the same text.
/// </summary>
internal static class LevelTree
{
    public static string Dump(SceneObject root)
    {
        var text = new StringBuilder();
        Write(root, Path(root, root), root, text);
        return text.ToString();
    }

    private static void Write(SceneObject o, string path, SceneObject root, StringBuilder text)
    {
        var t = o.Transform;
        text.Append(path).Append(" tag=").Append(o.Tag).Append(" layer=").Append(o.Layer).Append(" active=").Append(o.ActiveSelf)
            .Append(" pos=").Append(Format(t.LocalPosition, root)).Append(" rot=").Append(Format(t.LocalRotation, root))
            .Append(" scale=").Append(Format(t.LocalScale, root)).Append('\n');
        for (int i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            text.Append(path).Append(" [").Append(i).Append("] ").Append(c.GetType().Name);
            if (c is Behaviour b)
                text.Append(" enabled=").Append(b.Enabled);
            text.Append('\n');
            foreach (var f in SettableFields(c.GetType()))
                text.Append(path).Append(" [").Append(i).Append("] .").Append(Loose(f.Name)).Append(" = ").Append(Format(f.GetValue(c), root)).Append('\n');
        }
        // Children by their place among siblings: names repeat ("Stripe", "Lamp").
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            Write(child, $"{path}/{i}:{child.Name}", root, text);
        }
    }

    /// <summary>The fields a template sets: public instance fields and private ones marked [SerializeField], inherited ones too.</summary>
    private static IEnumerable<FieldInfo> SettableFields(Type type)
    {
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() == null))
                    continue;
                if (seen.Add(f.Name))
                    yield return f;
            }
        }
    }

    /// <summary>A field's name as content may spell it, without case or a leading "_" or "m_": a spelling fix in code leaves the tree as it was.</summary>
    private static string Loose(string name) =>
        (name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name).TrimStart('_').ToLowerInvariant();

    private static string Format(object? value, SceneObject root, int depth = 0) => value switch
    {
        null => "null",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => '"' + s + '"',
        IFormattable n when value.GetType().IsPrimitive || value.GetType().IsEnum => n.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector2 v => $"({Format(v.X, root)}, {Format(v.Y, root)})",
        Vector3 v => $"({Format(v.X, root)}, {Format(v.Y, root)}, {Format(v.Z, root)})",
        Vector4 v => $"({Format(v.X, root)}, {Format(v.Y, root)}, {Format(v.Z, root)}, {Format(v.W, root)})",
        Quaternion q => $"({Format(q.X, root)}, {Format(q.Y, root)}, {Format(q.Z, root)}, {Format(q.W, root)})",
        SceneObject o => "object " + Path(o, root),
        Transform t => "transform " + Path(t.SceneObject, root),
        Component c => $"{c.GetType().Name} of {Path(c.SceneObject, root)}",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(e => Format(e, root, depth + 1))) + "]",
        _ when depth < 4 && IsGameData(value.GetType()) => Record(value, root, depth),
        _ => value.GetType().Name + " " + value,
    };

    /// <summary>A data record of the game (a bronze, silver and gold goal; a fog colour and range): its fields one by one.</summary>
    private static string Record(object value, SceneObject root, int depth)
    {
        var fields = value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return "{" + string.Join(", ", fields.OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => Loose(f.Name) + ": " + Format(f.GetValue(value), root, depth + 1))) + "}";
    }

    private static bool IsGameData(Type type) =>
        type.Assembly.GetName().Name!.StartsWith("Lobcar.", StringComparison.Ordinal) && type.GetMethod("ToString", Type.EmptyTypes)!.DeclaringType != type;

    /// <summary>Names from the level's root down, with each object's place among its siblings; "outside" for an object not in the level.</summary>
    private static string Path(SceneObject o, SceneObject root)
    {
        var parts = new List<string>();
        for (var t = o.Transform; ; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                parts.Add(root.Name);
                break;
            }
            if (t.Parent == null)
                return "outside " + o.Name;
            parts.Add($"{IndexOf(t)}:{t.SceneObject.Name}");
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static int IndexOf(Transform t)
    {
        var siblings = t.Parent!.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == t)
                return i;
        }
        return -1;
    }
}
