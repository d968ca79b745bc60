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
    /// <summary>
    /// Each member asked for, by its type and name. Keyed by references only, whose code the
    /// framework's compiled image holds, so the first animator to bind does not wait for the JIT.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Entry>> _cache = new();

    /// <summary>One member's accessor, built once by whichever thread comes first; the others wait for it.</summary>
    private sealed class Entry(Type type, string member)
    {
        private readonly Lock _lock = new();
        private MemberAccessor? _accessor;
        private volatile bool _built;
        private bool _queued;

        public MemberAccessor? Get()
        {
            if (_built)
                return _accessor;
            lock (_lock)
            {
                if (!_built)
                {
                    _accessor = Build(type, member);
                    _built = true;
                }
                return _accessor;
            }
        }

        /// <summary>True the first time it is asked while the accessor is not built: the caller has it built.</summary>
        public bool TryQueue()
        {
            lock (_lock)
            {
                if (_queued || _built)
                    return false;
                _queued = true;
                return true;
            }
        }
    }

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
    public static MemberAccessor? Find(Type type, string member) => EntryOf(type, member).Get();

    /// <summary>
    /// Builds the accessor of the member named in <paramref name="property"/> from <paramref name="from"/>
    /// on a pool thread, once, unless it is built already: <see cref="Find"/> then finds it ready
    /// (or waits for the build under way rather than building it again).
    /// </summary>
    public static void Prefetch(Type type, string property, int from)
    {
        var entry = EntryOf(type, property[from..]);
        if (entry.TryQueue())
            ThreadPool.UnsafeQueueUserWorkItem(static e => e.Get(), entry, preferLocal: false);
    }

    private static Entry EntryOf(Type type, string member)
    {
        var members = _cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Entry>(StringComparer.Ordinal));
        return members.TryGetValue(member, out var entry) ? entry : members.GetOrAdd(member, new Entry(type, member));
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
