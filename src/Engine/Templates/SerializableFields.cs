using System.Collections.Concurrent;
using System.Reflection;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>
/// The fields content may set on a type: public instance fields and private ones marked with
/// <see cref="SerializeFieldAttribute"/>, inherited ones included; never read-only fields.
/// </summary>
internal static class SerializableFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _required = new();

    public static FieldInfo[] Of(Type type) => _fields.GetOrAdd(type, Collect);

    /// <summary>The fields of <see cref="Of"/> marked with <see cref="RequiredFieldAttribute"/>: a template must give each.</summary>
    public static FieldInfo[] Required(Type type) =>
        _required.GetOrAdd(type, static t => Array.FindAll(Of(t), f => f.IsDefined(typeof(RequiredFieldAttribute), inherit: false)));

    /// <summary>
    /// The field a template key names, letter for letter; null when none. A key that differs from a
    /// field only in case or a leading "_" or "m_" ("throwAngle" for <c>_throwAngle</c>) throws with
    /// the name to write, so that content spells every field one way: the component's own.
    /// </summary>
    public static FieldInfo? Find(Type type, string key)
    {
        var fields = Of(type);
        foreach (var f in fields)
        {
            if (f.Name == key)
                return f;
        }
        var loose = Loose(key);
        foreach (var f in fields)
        {
            if (Loose(f.Name) == loose)
                throw new ArgumentException($"unknown field; write \"{f.Name}\", the field's own name");
        }
        return null;
    }

    private static string Loose(string name)
    {
        if (name.StartsWith("m_", StringComparison.Ordinal))
            name = name[2..];
        return name.TrimStart('_').ToLowerInvariant();
    }

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        var seen = new HashSet<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                    continue;
                if (seen.Add(f.Name))
                    list.Add(f);
            }
        }
        return list.ToArray();
    }
}
