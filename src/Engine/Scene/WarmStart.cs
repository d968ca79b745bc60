using System.Reflection;
using System.Runtime.CompilerServices;
using Lobcar.Engine.Rendering;

namespace Lobcar.Engine.Scene;

/// <summary>
/// Work the first frame would otherwise do on the main thread that needs neither a window nor
/// content, so a host does it on another thread while its window opens (or before it times a
/// start): loading the types of the game's code, which the first frame would load one by one as it
/// meets them; building the shared meshes of the round primitives at every level of detail;
/// compiling the physics library's code that its compiled image leaves to the JIT; and reading the
/// system's local time zone, which the first look at the calendar's date would read from the disk.
/// Safe on any thread at any time; it changes nothing the game reads.
/// </summary>
public static class WarmStart
{
    public static void Run(IEnumerable<Assembly> gameAssemblies)
    {
        // The local time zone is read from the system's zone files the first time a local date is asked for.
        _ = TimeZoneInfo.Local;
        foreach (var assembly in gameAssemblies)
        {
            try
            {
                assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException)
            {
                // A type that cannot be loaded here is reported where the game uses it.
            }
        }
        foreach (var type in Enum.GetValues<PrimitiveType>())
            Mesh.Primitive(type);
        // The bounding-volume tree's insertion code is not in the library's compiled image: compiled
        // here, the first body added to a level does not wait for the JIT.
        foreach (var type in new[] { typeof(Jitter2.Collision.DynamicTree), typeof(Jitter2.Collision.TreeBox) })
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    // A method that cannot be compiled alone is compiled when it is first called.
                }
            }
        }
    }

    /// <summary>
    /// One collection once the start's work beside the window is done (the main scene's compiled
    /// templates, the saved game, the warmed code's data), which all lives for the run. Otherwise the
    /// first collection comes while the first frame builds the scene, and moving all of it out of the
    /// young generation pauses that frame for about 20 ms; here it pauses only the threads still at
    /// work beside the window (the main thread waits in the window's opening, outside managed code).
    /// </summary>
    public static void Settle() => GC.Collect();
}
