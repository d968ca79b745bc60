using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lobcar.Engine.Scene;

/// <summary>
/// Compiles the physics step's code that no compiled image holds, so the level's first step (the
/// second frame in the window, right after it shows) does not stop for the JIT: the framework's
/// lists, dictionaries, sorts and comparers over the physics library's own values (its contacts,
/// constraints, islands and arbiter keys) and the game's physics values, the library's methods
/// its image leaves out (its vectorised solver and contact code), and the generic code the step's
/// methods call over those values (spans over its vectors and body data, the memory helpers behind
/// them, its tree queries made for the game's sinks; see <see cref="CallWalk"/>). Nothing is made or stepped: every
/// body made takes a number from the physics library's one counter, and play depends on them.
/// Compiling a method changes nothing it does; a thread that calls one while it is being compiled
/// here waits for it instead of compiling it again. Safe on any thread at any time.
/// </summary>
public static class PhysicsCodeWarmUp
{
    private const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Run()
    {
        var physics = typeof(Jitter2.World).Assembly;
        var types = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (var type in Types(physics).Concat(Types(typeof(Dynamics.PhysicsScene).Assembly).Where(static t => t.Namespace == typeof(Dynamics.PhysicsScene).Namespace)))
        {
            // The step's own types; not the shapes' builders (hulls, meshes), which the game's boxes,
            // spheres and capsules never reach.
            if (type.ContainsGenericParameters || type.Assembly == physics && type.Namespace is not ("Jitter2" or "Jitter2.Dynamics" or "Jitter2.Dynamics.Constraints" or "Jitter2.Collision"))
                continue;
            types.Add(type);
            // A constraint's base is the library's generic constraint over its own data.
            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType && seen.Add(b))
                    types.Add(b);
            }
        }
        // The generic code the types' methods call is found and compiled on a second thread while
        // this one compiles the types' own code and their collections: both are done sooner.
        var walk = Task.Run(() =>
        {
            var calls = new CallWalk();
            // The library's world (its step's parts are handed to its threads as delegates made when
            // the world is) and broad phase, and what they call of the library's own; the game's
            // physics, all of it.
            foreach (var type in types)
            {
                if (type.Assembly != physics || type == typeof(Jitter2.World) || type.DeclaringType == typeof(Jitter2.World)
                    || type == typeof(Jitter2.Collision.DynamicTree) || type == typeof(Jitter2.Collision.TreeBox))
                    calls.From(type);
            }
            // The view's first change after the level's start compares its planes with the last ones.
            calls.From(typeof(Rendering.RenderScene));
        });
        foreach (var type in types)
        {
            if (type.Assembly == physics || type.IsConstructedGenericType)
                PrepareAll(type);
            if (type.IsConstructedGenericType)
                continue;
            foreach (var field in type.GetFields(ALL))
            {
                if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } collection && seen.Add(collection))
                    PrepareCollection(collection);
            }
        }
        walk.Wait();
    }

    /// <summary>The types of an assembly that load here (one that cannot is reported where the game uses it).</summary>
    internal static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>A collection's own methods, its enumerator's, and the sort and comparer it reaches over its values.</summary>
    private static void PrepareCollection(Type collection)
    {
        PrepareAll(collection);
        foreach (var nested in collection.GetGenericTypeDefinition().GetNestedTypes(ALL))
        {
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == collection.GenericTypeArguments.Length)
                TryPrepareAll(nested, collection.GenericTypeArguments);
        }
        var values = collection.GenericTypeArguments;
        var def = collection.GetGenericTypeDefinition();
        if (values[0].IsValueType && (def == typeof(Dictionary<,>) || def == typeof(HashSet<>)))
        {
            TryPrepareAll(typeof(EqualityComparer<>), [values[0]]);
            if (typeof(IEquatable<>).MakeGenericType(values[0]).IsAssignableFrom(values[0]))
                TryPrepareAll(typeof(List<>).Assembly.GetType("System.Collections.Generic.GenericEqualityComparer`1"), [values[0]]);
        }
        if (values.Length == 1 && values[0].IsValueType && def == typeof(List<>))
            TryPrepareAll(typeof(List<>).Assembly.GetType("System.Collections.Generic.ArraySortHelper`1"), values);
    }

    private static void TryPrepareAll(Type? definition, Type[] arguments)
    {
        if (definition == null)
            return;
        Type constructed;
        try
        {
            constructed = definition.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return; // the values do not meet the type's constraints
        }
        PrepareAll(constructed);
    }

    /// <summary>
    /// What the step asks of the framework's collections and comparers: each compiled only for these,
    /// so the thread is done well before the window's first frame instead of compiling all of each
    /// collection alongside it.
    /// </summary>
    private static readonly HashSet<string> CollectionCalls =
    [
        ".cctor", ".ctor", "get_Count", "get_Item", "set_Item", "get_Current", "get_Default", "get_DefaultConcurrencyLevel",
        "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "EnsureCapacity", "Clear", "Insert", "Remove", "RemoveAt",
        "Contains", "ContainsKey", "TryGetValue", "TryGetValueInternal", "FindValue", "TryInsert", "TryAdd", "TryAddInternal",
        "Initialize", "GetBucket", "GetBucketAndLock", "Resize", "GrowTable", "AcquireFirstLock", "ReleaseLocks", "GetCountNoLocks",
        "GetOrAdd", "GetValueOrDefault", "Push", "PushWithResize", "Pop", "TryPop", "Peek",
        "GetEnumerator", "MoveNext", "Dispose", "Equals", "GetHashCode",
        "Sort", "IntrospectiveSort", "IntroSort", "InsertionSort", "HeapSort", "DownHeap", "PickPivotAndPartition", "SwapIfGreater", "Swap",
    ];

    private static void PrepareAll(Type type)
    {
        bool framework = type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true;
        var instantiation = type.IsConstructedGenericType ? Array.ConvertAll(type.GenericTypeArguments, static t => t.TypeHandle) : null;
        foreach (var method in OwnMethods(type))
        {
            if (!method.IsAbstract && !method.IsGenericMethodDefinition && (!framework || CollectionCalls.Contains(method.Name)))
                Prepare(method.MethodHandle, instantiation);
        }
    }

    /// <summary>The methods and constructors <paramref name="type"/> declares itself; none when its members cannot be loaded.</summary>
    internal static MethodBase[] OwnMethods(Type type)
    {
        try
        {
            return [.. type.GetMethods(ALL), .. type.GetConstructors(ALL)];
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException)
        {
            return [];
        }
    }

    /// <summary>Compiles one method now, for these type arguments of its type when it has them.</summary>
    internal static void Prepare(RuntimeMethodHandle method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            // A virtual method of a generic type made over a value type is taken for compiled until
            // something has asked for its entry point; then it is compiled like any other.
            _ = method.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method, instantiation);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // A method that cannot be compiled alone is compiled when it is first called.
        }
    }
}
