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
/// it changes nothing the game reads.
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
        // The map's first load asks for the next level ahead: code generic over the asset's kind,
        // which no compiled image holds for the game's templates.
        foreach (var method in typeof(Assets.Resources).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (!method.IsGenericMethodDefinition || method.GetGenericArguments().Length != 1)
                continue;
            try
            {
                PhysicsCodeWarmUp.Prepare(method.MakeGenericMethod(typeof(Templates.ObjectTemplate)).MethodHandle, null);
            }
            catch (ArgumentException)
            {
                // A method whose kinds of asset leave out templates.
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
