using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.Animation;

/// <summary>
/// Compiled get and set of one public field or property of a component type, with the value packed
/// into a vector as tracks hold it. Built once per type and member by reflection, then cached.
/// </summary>
internal sealed class MemberAccessor
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> _cache = new();

    /// <summary>The members handed to <see cref="Prefetch"/> (a handful a run).</summary>
    private static readonly ConcurrentDictionary<(Type, string), byte> _prefetched = new();

    private MemberAccessor(TrackValueKind kind, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        Kind = kind;
        Get = get;
        Set = set;
    }

    public TrackValueKind Kind { get; }

    public Func<object, Vector4> Get { get; }

    public Action<object, Vector4> Set { get; }

    /// <summary>The accessor of a readable and writable public member of a supported type, or null.</summary>
    public static MemberAccessor? Find(Type type, string member) => _cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

    /// <summary>
    /// Builds the accessor of the member named in <paramref name="property"/> from <paramref name="from"/>
    /// on a pool thread, once, unless it is built already: <see cref="Find"/> then finds it ready.
    /// </summary>
    public static void Prefetch(Type type, string property, int from)
    {
        var wanted = (type, property[from..]);
        if (!_prefetched.TryAdd(wanted, 0) || _cache.ContainsKey(wanted))
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static key => Find(key.Item1, key.Item2), wanted, preferLocal: false);
    }

    private static MemberAccessor? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        MemberInfo? member = (MemberInfo?)type.GetProperty(name, flags) ?? type.GetField(name, flags);
        if (member == null)
        {
            // Content may spell a member "color" where the type calls it "Color"; only an unambiguous match counts.
            var candidates = type.GetMembers(flags)
                .Where(m => m is PropertyInfo or FieldInfo && string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))
                .ToArray();
            if (candidates.Length != 1)
                return null;
            member = candidates[0];
        }
        Type valueType;
        switch (member)
        {
            case PropertyInfo p when p.CanRead && p.CanWrite && p.GetSetMethod() != null && p.GetGetMethod() != null && p.GetIndexParameters().Length == 0:
                valueType = p.PropertyType;
                break;
            case FieldInfo f when !f.IsInitOnly && !f.IsLiteral:
                valueType = f.FieldType;
                break;
            default:
                return null;
        }
        TrackValueKind kind;
        if (valueType == typeof(float))
            kind = TrackValueKind.Float;
        else if (valueType == typeof(Vector2))
            kind = TrackValueKind.Vector2;
        else if (valueType == typeof(Vector3))
            kind = TrackValueKind.Vector3;
        else if (valueType == typeof(Color))
            kind = TrackValueKind.Color;
        else if (valueType == typeof(bool))
            kind = TrackValueKind.Bool;
        else
            return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var unpack = Expression.Call(typeof(MemberAccessor).GetMethod("To" + kind, BindingFlags.NonPublic | BindingFlags.Static)!, value);
        var pack = Expression.Call(typeof(MemberAccessor).GetMethod("From" + kind, BindingFlags.NonPublic | BindingFlags.Static)!, access);
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, unpack), target, value).Compile();
        var get = Expression.Lambda<Func<object, Vector4>>(pack, target).Compile();
        return new MemberAccessor(kind, get, set);
    }

    private static float ToFloat(Vector4 v) => v.X;

    private static Vector2 ToVector2(Vector4 v) => new(v.X, v.Y);

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static bool ToBool(Vector4 v) => v.X >= 0.5f;

    private static Vector4 FromFloat(float f) => new(f, 0f, 0f, 0f);

    private static Vector4 FromVector2(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    private static Vector4 FromVector3(Vector3 v) => new(v, 0f);

    private static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector4 FromBool(bool b) => new(b ? 1f : 0f, 0f, 0f, 0f);
}
