using System.Reflection;
using System.Runtime.CompilerServices;
using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Scene;

/// <summary>
/// Work the first frame would otherwise do on the main thread that needs neither a window nor
/// content, so a host does it on another thread while its window opens (or before it times a
/// start): loading the types of the game's code, which the first frame would load one by one as it
/// meets them, and finding which of the frame's hooks each behaviour type has; building the shared meshes of the round primitives at every level of detail;
/// compiling the physics library's code that its compiled image leaves to the JIT; laying out a
/// paragraph of interface text, which compiles the framework's lists over the layout's own values
/// (the game's compiled images cannot hold them); and reading the system's local time zone, which
/// the first look at the calendar's date would read from the disk. Safe on any thread at any time;
/// it changes nothing the game reads. The framework's collections the game's types hold are compiled
/// apart, by <see cref="PrepareHeldCollections"/>.
/// </summary>
public static class WarmStart
{
    public static void Run(IEnumerable<Assembly> gameAssemblies)
    {
        // The local time zone is read from the system's zone files the first time a local date is asked for.
        _ = TimeZoneInfo.Local;
        foreach (var assembly in gameAssemblies)
        {
            // Which of the frame's hooks each behaviour type overrides is looked up by reflection the
            // first time one of its kind joins a world.
            foreach (var type in PhysicsCodeWarmUp.Types(assembly))
            {
                if (type is { IsAbstract: false, ContainsGenericParameters: false } && type.IsSubclassOf(typeof(Behaviour)))
                    BehaviourCallbackCache.For(type);
            }
        }
        foreach (var type in Enum.GetValues<PrimitiveType>())
            Mesh.Primitive(type);
        // The humanoid rig's table of bone names, which the first passenger's rig would build.
        RuntimeHelpers.RunClassConstructor(typeof(Animation.HumanoidRig).TypeHandle);
        // Wrapped, with a colour tag and a line break: every path the first screen's labels take.
        var runs = RichText.Parse("Throw the <color=#FFCC00>little car</color> across the track\nand land it", richText: true);
        TextLayoutEngine.Layout(runs, null, 36f, new Rect(0f, 0f, 160f, 200f), wrap: true, HorizontalAlignment.Center,
            VerticalAlignment.Middle, 1f, Color.White, new HeadlessFontBackend());
        // The bounding-volume tree's insertion code is not in the library's compiled image: compiled
        // here, the first body added to a level does not wait for the JIT.
        foreach (var type in new[] { typeof(Jitter2.Collision.DynamicTree), typeof(Jitter2.Collision.TreeBox) })
        {
            foreach (var method in type.GetMethods(ALL | BindingFlags.DeclaredOnly))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                    PhysicsCodeWarmUp.Prepare(method.MethodHandle, null);
            }
        }
        // The vector operations those tree and contact tests call are generic methods over the
        // numbers they hold, compiled apart from the code that calls them.
        foreach (var method in typeof(System.Runtime.Intrinsics.Vector128).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.IsGenericMethodDefinition && VectorCalls.Contains(method.Name) && method.GetParameters() is [var a, var b]
                && a.ParameterType == b.ParameterType && a.ParameterType.IsGenericType)
            {
                foreach (var number in new[] { typeof(float), typeof(int) })
                    PhysicsCodeWarmUp.Prepare(method.MakeGenericMethod(number).MethodHandle, null);
            }
        }
        // The physics world's first creation loads its types and builds the framework's collections
        // over its own values (its lists of islands, contacts and constraints, the pairs it keeps),
        // which no compiled image holds: their constructors are compiled here. No world is made: each
        // body made takes a number from the physics library's one counter.
        foreach (var owner in new[] { typeof(Jitter2.World), typeof(Jitter2.Collision.DynamicTree), typeof(Dynamics.PhysicsScene) })
        {
            RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
            foreach (var field in owner.GetFields(ALL))
            {
                if (field.FieldType is not { IsConstructedGenericType: true, ContainsGenericParameters: false } collection)
                    continue;
                var instantiation = Array.ConvertAll(collection.GenericTypeArguments, static t => t.TypeHandle);
                foreach (var constructor in collection.GetConstructors(ALL))
                    PhysicsCodeWarmUp.Prepare(constructor.MethodHandle, instantiation);
            }
        }
    }

    /// <summary>
    /// Compiles the framework's lists, sets, dictionaries, queues and stacks that fields of the game's
    /// types hold over a value (a list of colours, a set of shape numbers, a dictionary of touches):
    /// each such instantiation is compiled by the JIT where it is first used, as no compiled image
    /// holds code the runtime uses for it, and the first level's build and first frame meet dozens of
    /// them. Those over references only share code the framework's image has. The usual calls are
    /// made once each on a collection of its own. The longest part of the warming (several tens of
    /// milliseconds), so a host runs it on a thread of its own from its start and waits for nothing
    /// of it: a method the game calls while it is compiled here is waited for, not compiled twice.
    /// Safe on any thread at any time; it changes nothing the game reads.
    /// </summary>
    public static void PrepareHeldCollections(IEnumerable<Assembly> gameAssemblies)
    {
        var seen = new HashSet<Type>();
        foreach (var assembly in gameAssemblies)
        {
            foreach (var type in PhysicsCodeWarmUp.Types(assembly))
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var field in type.GetFields(ALL | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } collection
                        && collection.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true
                        && Array.Exists(collection.GenericTypeArguments, static t => t.IsValueType) && seen.Add(collection))
                        Exercise(collection);
                }
            }
        }
    }

    /// <summary>
    /// The calls the game makes on a collection, in an order that leaves each one something to find.
    /// The game's compiled images carry code of their own for the collections it uses, which the
    /// runtime passes over when the game calls them and compiles them instead; asking to compile
    /// such a method ahead finds that code and does nothing, so they are called.
    /// </summary>
    private static readonly string[] ExerciseCalls =
    [
        "Add", "TryAdd", "Push", "Enqueue", "set_Item", "get_Item", "get_Count", "Contains", "ContainsKey", "TryGetValue",
        "IndexOf", "Insert", "Peek", "TryPeek", "GetEnumerator", "Reverse", "Remove", "RemoveAt", "Pop", "TryPop",
        "Dequeue", "TryDequeue", "Clear",
    ];

    private static void Exercise(Type collection)
    {
        if (collection.IsInterface || collection.IsAbstract || collection.GetConstructor(Type.EmptyTypes) == null)
            return;
        object instance;
        try
        {
            instance = Activator.CreateInstance(collection)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MemberAccessException or NotSupportedException)
        {
            return;
        }
        var methods = collection.GetMethods(BindingFlags.Public | BindingFlags.Instance);
        foreach (string name in ExerciseCalls)
        {
            foreach (var method in methods)
            {
                if (method.Name != name || method.IsGenericMethodDefinition || method.GetParameters() is not { } parameters
                    || !Array.TrueForAll(parameters, static p => !p.ParameterType.IsByRef || p.IsOut))
                    continue;
                var result = Call(method, instance, parameters);
                if (name == "GetEnumerator" && result != null)
                {
                    foreach (var step in result.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
                    {
                        if (step.Name is "MoveNext" or "get_Current" or "Dispose" && step.GetParameters().Length == 0)
                            Call(step, result, []);
                    }
                }
            }
        }
    }

    private static object? Call(MethodInfo method, object target, ParameterInfo[] parameters)
    {
        var args = new object?[parameters.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            // A key the collection takes: a value type's default, an empty name, a type; other references null.
            args[i] = type == typeof(string) ? "" : type == typeof(Type) ? typeof(object) : type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        try
        {
            return method.Invoke(target, args);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Compiled all the same: the call came as far as it could on an empty collection.
            return null;
        }
    }

    private static readonly HashSet<string> VectorCalls = ["Add", "Subtract", "Multiply", "BitwiseAnd", "BitwiseOr", "EqualsAll", "Min", "Max"];

    private const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// One collection once the start's work beside the window is done (the main scene's compiled
    /// templates, the saved game, the translations, the warmed code's data), which all lives for the
    /// run. Otherwise the first collection after it moves all of that out of the young generation,
    /// pausing whatever frame it lands in for 20 ms or more; here it pauses only the threads still at
    /// work beside the window, while the main thread waits in the window's opening, outside managed
    /// code. A host calls it only while its window is still opening: after that it would hold up the
    /// first frame instead.
    /// </summary>
    public static void Settle() => GC.Collect();
}
