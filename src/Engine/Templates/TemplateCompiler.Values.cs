/*
 * Turns one JSON value into the ValueSource a template field is set from, steered by the field's
 * declared type. Convert is the way in and tries the kinds of type in a fixed order; arrays, lists
 * and records of fields lead back into it, while smaller readers handle vectors, colours, enums
 * and assets. References to objects can't be settled here: they are queued in _refs and filled in
 * once the template's objects are known. A value that doesn't fit ends in a TemplateException from
 * Fail, with a label that grows on the way down, such as "Spawner.waves[1].count".
 */
using System.Numerics;
using System.Text.Json;
using Lobcar.Engine.Maths;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.Assets;
using Lobcar.Engine.Scene;

namespace Lobcar.Engine.Templates;

/// <summary>Field values: from JSON to the field's type.</summary>
internal sealed partial class TemplateCompiler
{
    /// <summary>
    /// The order of the tests matters: types with a form of their own come first, then a one-key
    /// object naming an asset, and a record of fields last. The tests look at the type with its
    /// nullable wrapper removed.
    /// </summary>
    private ValueSource Convert(Type type, JsonElement v, string objectPath, string label)
    {
        var under = Nullable.GetUnderlyingType(type) ?? type;
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and nullable value types: a string or an int? takes it,
            // while an int refuses it. A reference field set to null never enters _refs.
            if (!type.IsValueType || under != type)
                return ConstantValue.Null;
            throw Wrong(type, v, objectPath, label);
        }

        if (under == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return new ConstantValue(v.GetBoolean());
            throw Wrong(type, v, objectPath, label);
        }
        if (IsInteger(under))
        {
            // TryGetInt64 refuses fractions, and also a ulong above long.MaxValue, since integers
            // are read through long first.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long l))
                throw Wrong(type, v, objectPath, label);
            try
            {
                // ChangeType checks the range, so 300 for a byte or -1 for a uint throws
                // OverflowException.
                return new ConstantValue(System.Convert.ChangeType(l, under, System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (OverflowException)
            {
                throw Fail(objectPath, label, $"{l} is out of range for {under.Name}");
            }
        }
        if (under == typeof(float) || under == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number)
                throw Wrong(type, v, objectPath, label);
            double d = v.GetDouble();
            if (under == typeof(float))
                return new ConstantValue(ReadFloat(v, objectPath, label));
            return new ConstantValue(d);
        }
        if (under == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String)
                throw Wrong(type, v, objectPath, label);
            return new ConstantValue(v.GetString());
        }
        if (under.IsEnum)
            return new ConstantValue(ReadEnum(under, v, objectPath, label));
        if (under == typeof(Vector2) || under == typeof(Vector3) || under == typeof(Vector4))
        {
            int n = under == typeof(Vector2) ? 2 : under == typeof(Vector3) ? 3 : 4;
            return new ConstantValue(ReadVector(v, n, objectPath, label));
        }
        if (under == typeof(Quaternion))
        {
            // Four elements are the quaternion itself, scaled to unit length, so [0, 0, 0, 2]
            // becomes (0, 0, 0, 1). Anything else must be three angles.
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
            {
                var q = (Vector4)ReadVector(v, 4, objectPath, label);
                return new ConstantValue(Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W)));
            }
            return new ConstantValue(Euler.ToQuaternion((Vector3)ReadVector(v, 3, objectPath, label)));
        }
        if (under == typeof(Color))
            return new ConstantValue(ReadColor(v, objectPath, label));
        if (under == typeof(ObjectTemplate))
            return ReadTemplateField(v, objectPath, label);
        if (under == typeof(SceneObject) || under == typeof(Transform) || typeof(Component).IsAssignableFrom(under))
        {
            if (!TrySingleKey(v, "ref", out var path))
                throw Fail(objectPath, label, $"expected {{\"ref\": \"Path/To/Object\"}} naming an object of this template, got {Raw(v)}");
            // The target may stand further down the file, so the field gets an empty RefValue now.
            // ResolveRefs fills in this same object through the PendingRef; a copy in either place
            // would leave the field without its target.
            var value = new RefValue();
            _refs.Add(new PendingRef(value, path, under, objectPath, label));
            return value;
        }
        if (under.IsArray && under.GetArrayRank() == 1)
        {
            var element = under.GetElementType()!;
            return new ArrayValue(element, ReadItems(element, v, objectPath, label));
        }
        if (under.IsGenericType && under.GetGenericTypeDefinition() == typeof(List<>))
            return new ListValue(under, ReadItems(under.GetGenericArguments()[0], v, objectPath, label));

        // An object whose one key is a loader's kind is read as an asset before the record test,
        // so it never counts as a record with a single field.
        if (OnlyProperty(v) is { } only)
        {
            var loader = Resources.FindLoader(only.Name);
            if (loader != null && loader.Kind != "template")
                return ReadAsset(under, loader, only.Value, objectPath, label);
        }
        var assetKinds = AssetKinds(under);
        if (assetKinds.Length > 0)
            throw Fail(objectPath, label, $"expected {string.Join(" or ", assetKinds.Select(k => $"{{\"{k}\": \"Path\"}}"))}, got {Raw(v)}");

        if (IsDataType(under))
        {
            if (v.ValueKind != JsonValueKind.Object)
                throw Fail(objectPath, label, $"expected an object with the fields of {under.Name}, got {Raw(v)}");
            var fields = new List<FieldAssignment>();
            foreach (var property in v.EnumerateObject())
                fields.Add(CompileField(under, property, objectPath, $"{label}.{property.Name}"));
            CheckRequired(under, fields, objectPath, label);
            return new DataObjectValue(under, fields.ToArray());
        }
        throw Fail(objectPath, label, $"fields of type {under.Name} cannot be set from a template");
    }

    /// <summary>
    /// Items keep the array's order, and an empty array gives no items. The index joins the label,
    /// so a fault in the second item of Path.points is reported at Path.points[1].
    /// </summary>
    private ValueSource[] ReadItems(Type element, JsonElement v, string objectPath, string label)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(objectPath, label, $"expected an array, got {Raw(v)}");
        var items = new ValueSource[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            items[i] = Convert(element, item, objectPath, $"{label}[{i}]");
            i++;
        }
        return items;
    }

    /// <summary>
    /// Unlike in LoadNested, a template still being compiled is allowed here: the field only holds
    /// it for later use and copies none of its objects into the plan.
    /// </summary>
    private ValueSource ReadTemplateField(JsonElement v, string objectPath, string label)
    {
        if (!TrySingleKey(v, "template", out var path))
            throw Fail(objectPath, label, $"expected {{\"template\": \"Path/Of/Template\"}}, got {Raw(v)}");
        // _compiling is searched by exact string, so the path must be in normal form before that
        // test.
        if (!Resources.TryNormalise(path, out var normal, out var why))
            throw Fail(objectPath, label, why);
        if (_compiling!.Contains(normal))
        {
            // A template that spawns itself (or one of the templates including it): load it on first use.
            return new LazyTemplateValue(normal);
        }
        try
        {
            // Loading at once makes a missing or broken template fail now, at this field, and not
            // on first use.
            return new ConstantValue(Resources.LoadOrThrow<ObjectTemplate>(normal));
        }
        catch (TemplateException ex)
        {
            throw Fail(objectPath, label, $"template \"{normal}\" is broken: {ex.Message}", ex);
        }
        catch (ResourceException ex)
        {
            throw Fail(objectPath, label, $"broken reference: template \"{normal}\" not found", ex);
        }
    }

    private ConstantValue ReadAsset(Type fieldType, ResourceLoader loader, JsonElement pathElement, string objectPath, string label)
    {
        // The key in the JSON picks the loader, so the type it makes is checked against the field
        // before anything is loaded.
        if (!fieldType.IsAssignableFrom(loader.AssetType))
            throw Fail(objectPath, label, $"a {loader.Kind} is a {loader.AssetType.Name}; this field holds a {fieldType.Name}");
        if (pathElement.ValueKind != JsonValueKind.String)
            throw Fail(objectPath, label, $"expected {{\"{loader.Kind}\": \"Path\"}}, got {Raw(pathElement)}");
        var path = pathElement.GetString()!;
        try
        {
            return new ConstantValue(Resources.LoadOrThrow(path, loader.Kind));
        }
        catch (ResourceException ex)
        {
            throw Fail(objectPath, label, $"{loader.Kind} \"{path}\": {ex.Message}", ex);
        }
    }

    private object ReadEnum(Type type, JsonElement v, string objectPath, string label)
    {
        var names = EnumNames.Of(type);
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // One name, or for a flags type names joined by commas; never a number or another spelling.
            if (names.TryGetValue(text, out var one))
                return one;
            // For a flags type, "Red, Blue" splits into two trimmed names, both must be members,
            // and TryParse combines their bits. TryParse alone would also take "3", which is why
            // each part is looked up first. A single name with spaces around it passes here too.
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            bool flags = type.IsDefined(typeof(FlagsAttribute), false);
            if ((parts.Length == 1 || flags) && Array.TrueForAll(parts, names.ContainsKey) && Enum.TryParse(type, text, false, out var value))
                return value!;
        }
        throw Fail(objectPath, label, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Raw(v)}");
    }

    /// <summary>
    /// Returns a boxed Vector2, Vector3 or Vector4 for n of 2, 3 or 4. Unboxing needs the exact
    /// type, so a caller's cast must match its n.
    /// </summary>
    private object ReadVector(JsonElement v, int n, string objectPath, string label)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || !AllNumbers(v))
            throw Fail(objectPath, label, $"expected {VectorShape(n)}, got {Raw(v)}");
        var f = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
            f[i++] = ReadFloat(x, objectPath, label);
        return n switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => new Vector4(f[0], f[1], f[2], f[3]),
        };
    }

    private Color ReadColor(JsonElement v, string objectPath, string label)
    {
        // The '#' is demanded separately, so hex digits without it are refused whatever
        // TryParseHex makes of them.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var hex) && v.GetString()!.TrimStart().StartsWith('#'))
            return hex;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && AllNumbers(v))
        {
            Span<float> c = stackalloc float[4];
            // Three numbers leave alpha at 1: [1, 0.5, 0] gives (1, 0.5, 0, 1).
            c[3] = 1f;
            int i = 0;
            foreach (var x in v.EnumerateArray())
                c[i++] = ReadFloat(x, objectPath, label);
            return new Color(c[0], c[1], c[2], c[3]);
        }
        throw Fail(objectPath, label, $"expected a colour \"#RRGGBBAA\" or [r, g, b, a], got {Raw(v)}");
    }

    private float ReadFloat(JsonElement v, string objectPath, string label)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw Fail(objectPath, label, $"expected a number, got {Raw(v)}");
        // A double beyond float's range, about 3.4e38, becomes infinity in the cast, so 1e39 is
        // refused instead of reaching a field.
        float f = (float)v.GetDouble();
        if (!float.IsFinite(f))
            throw Fail(objectPath, label, $"{Raw(v)} is too large for a float");
        return f;
    }

    private TemplateException Wrong(Type type, JsonElement v, string objectPath, string label) =>
        Fail(objectPath, label, $"expected {Describe(type)}, got {Raw(v)}");

    /// <summary>
    /// The nullable wrapper is removed, so an int? reads the same as an int; types without a phrase
    /// give their runtime name, such as Single for float.
    /// </summary>
    private static string Describe(Type type)
    {
        var under = Nullable.GetUnderlyingType(type) ?? type;
        if (under == typeof(bool))
            return "true or false";
        if (IsInteger(under))
            return "a whole number";
        if (under == typeof(string))
            return "a string";
        return under.Name;
    }

    private static string VectorShape(int n) => n switch
    {
        2 => "[x, y]",
        3 => "[x, y, z]",
        _ => "[x, y, z, w]",
    };

    private static bool AllNumbers(JsonElement array)
    {
        foreach (var x in array.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
                return false;
        }
        return true;
    }

    /// <summary>The one property of a JSON object that has exactly one; null for anything else.</summary>
    private static JsonProperty? OnlyProperty(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object)
            return null;
        JsonProperty? only = null;
        foreach (var p in v.EnumerateObject())
        {
            if (only != null)
                return null;
            only = p;
        }
        return only;
    }

    /// <summary>The asset kinds (other than templates) a field of this type holds; none for a type no loader makes.</summary>
    private static string[] AssetKinds(Type type) =>
        _assetKinds.GetOrAdd(type, static t => Resources.Loaders.Where(l => t.IsAssignableFrom(l.AssetType) && l.Kind != "template").Select(l => l.Kind).ToArray());

    /// <summary>
    /// Filled when a type is first asked about and not refreshed, so loaders must be registered
    /// before a template with such a field is compiled.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> _assetKinds = new();

    /// <summary>The names of an enum type's members with their values, read once per type.</summary>
    private static class EnumNames
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, object>> _names = new();

        public static Dictionary<string, object> Of(Type type) => _names.GetOrAdd(type, static t =>
        {
            var names = Enum.GetNames(t);
            // Both calls sort by the members' unsigned value, so index i is the same member in
            // each. Two names for one value keep an entry each.
            var values = Enum.GetValuesAsUnderlyingType(t);
            var map = new Dictionary<string, object>(names.Length, StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++)
                map[names[i]] = Enum.ToObject(t, values.GetValue(i)!);
            return map;
        });
    }

    /// <summary>
    /// Read value only when the result is true. An empty object fails with a count of 0, a repeated
    /// key with a count of 2.
    /// </summary>
    private static bool TrySingleKey(JsonElement v, string key, out string value)
    {
        value = "";
        if (v.ValueKind != JsonValueKind.Object)
            return false;
        int count = 0;
        foreach (var p in v.EnumerateObject())
        {
            count++;
            if (p.Name != key || p.Value.ValueKind != JsonValueKind.String)
                return false;
            value = p.Value.GetString()!;
        }
        return count == 1;
    }

    /// <summary>
    /// Enum types don't match, whatever integer lies under them, so they go on to be read by name.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>A record of fields from the game's own code (not an engine object or an asset).</summary>
    internal static bool IsDataType(Type t) => _dataTypes.GetOrAdd(t, static t => IsDataTypeUncached(t));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _dataTypes = new();

    /// <summary>
    /// A record must come from an assembly whose name starts with "Lobcar.", which keeps out
    /// framework types. A class also needs a constructor without parameters, which may be private;
    /// a struct needs none. Asset types other than ObjectTemplate are not ruled out here: Convert
    /// turns them away before it asks.
    /// </summary>
    private static bool IsDataTypeUncached(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsEnum
        && t.Assembly.GetName().Name?.StartsWith("Lobcar.", StringComparison.Ordinal) == true
        && !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Transform)
        && t != typeof(ObjectTemplate)
        && (t.IsValueType || t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) != null);
}
