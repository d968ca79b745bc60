using System.Reflection;
using System.Reflection.Emit;

namespace Lobcar.Engine.Scene;

/// <summary>
/// Compiles the generic code over value types that a type's methods call: the framework's spans,
/// lists, dictionaries and memory helpers made over the physics library's vectors and the game's
/// own values, and the library's generic methods made over the game's query sinks. No compiled
/// image holds them (each is made for values of another assembly than its own), so the first call
/// of each waits for the JIT, and small ones are called rather than inlined by code compiled
/// quickly. They are found by reading the methods' code for the methods it calls; those found are
/// read in turn, a few calls deep, and the framework's code they call is compiled too, which its
/// compiled image may leave out (its vectorised loops). Nothing is called: reading and compiling
/// change nothing the game does. Not thread-safe; one walk on one thread.
/// </summary>
internal sealed class CallWalk
{
    /// <summary>How many calls deep the generic code found is read: spans and lists reach their helpers in one more.</summary>
    private const int DEPTH = 2;

    /// <summary>The kind of metadata token that names a method defined in the same assembly.</summary>
    private const int METHOD_DEFINITION = 0x06;

    /// <summary>The operand sizes of the instructions, by their one- and two-byte codes.</summary>
    private static readonly Lazy<(OpCode[] One, OpCode[] Two)> Codes = new(static () =>
    {
        var one = new OpCode[0x100];
        var two = new OpCode[0x100];
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code)
                continue;
            ushort value = unchecked((ushort)code.Value);
            if (code.Size == 1)
                one[value] = code;
            else
                two[value & 0xFF] = code;
        }
        return (one, two);
    });

    private static readonly Assembly Library = typeof(Jitter2.World).Assembly;

    private readonly HashSet<MethodBase> _read = new();
    private readonly HashSet<MethodBase> _prepared = new();

    /// <summary>Reads a method for the generic code over value types it calls, and what it calls of the physics library's.</summary>
    public void From(MethodBase method)
    {
        if (!method.IsAbstract && !method.ContainsGenericParameters)
            Read(method, 0);
    }

    /// <summary>Reads each method of <paramref name="type"/> (see <see cref="From(MethodBase)"/>).</summary>
    public void From(Type type)
    {
        foreach (var method in PhysicsCodeWarmUp.OwnMethods(type))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
                Read(method, 0);
        }
    }

    private void Read(MethodBase method, int depth)
    {
        if (!_read.Add(method) || Code(method) is not { } il)
            return;
        var module = method.Module;
        var typeArguments = method.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var (one, two) = Codes.Value;
        for (int at = 0; at < il.Length;)
        {
            byte first = il[at++];
            OpCode code;
            if (first == 0xFE)
            {
                if (at >= il.Length)
                    return;
                code = two[il[at++]];
            }
            else
            {
                code = one[first];
            }
            if (code.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                // A call to a method of this assembly's own types outside generic code names no generic code.
                int token = BitConverter.ToInt32(il, at);
                if ((token >> 24 != METHOD_DEFINITION || typeArguments != null || methodArguments != null)
                    && Resolve(module, token, typeArguments, methodArguments) is { } callee)
                    Reached(callee, depth);
            }
            at += Operand(code, il, at);
        }
    }

    /// <summary>
    /// A method called: the physics library's own code is read in turn, its generic code compiled
    /// first (its image holds only what the library itself makes); the framework's generic code
    /// over value types is compiled and read a call further, and what that code calls is compiled.
    /// </summary>
    private void Reached(MethodBase callee, int depth)
    {
        if (callee.IsAbstract || callee.ContainsGenericParameters || Never(callee))
            return;
        bool generic = IsGeneric(callee);
        if (callee.Module.Assembly == Library)
        {
            if (generic && _prepared.Add(callee))
                PhysicsCodeWarmUp.Prepare(callee.MethodHandle, Instantiation(callee));
            Read(callee, depth);
            return;
        }
        bool overValues = generic && OverValues(callee);
        if (!overValues && depth == 0)
            return;
        if (_prepared.Add(callee))
            PhysicsCodeWarmUp.Prepare(callee.MethodHandle, Instantiation(callee));
        if (overValues && depth + 1 < DEPTH)
            Read(callee, depth + 1);
    }

    /// <summary>
    /// What is never worth compiling ahead: the helpers the JIT always expands in place (memory
    /// casts, type checks, the narrow vectors this processor's code never reaches), and the code of
    /// errors and messages, which play does not run.
    /// </summary>
    private static bool Never(MethodBase method)
    {
        var owner = method.DeclaringType;
        return owner == null || owner == typeof(System.Runtime.CompilerServices.Unsafe) || owner == typeof(System.Runtime.CompilerServices.RuntimeHelpers) && method.Name != "IsBitwiseEquatable"
            || owner == typeof(System.Runtime.Intrinsics.Vector64) || typeof(Exception).IsAssignableFrom(owner) || owner.Name == "ThrowHelper"
            || owner == typeof(System.Runtime.CompilerServices.DefaultInterpolatedStringHandler) || owner == typeof(Jitter2.Logger)
            || method.Name.StartsWith("Throw", StringComparison.Ordinal);
    }

    private static bool IsGeneric(MethodBase method) => method.IsGenericMethod || method.DeclaringType is { IsConstructedGenericType: true };

    /// <summary>Generic code made over at least one value type.</summary>
    private static bool OverValues(MethodBase method) =>
        method.DeclaringType is { IsConstructedGenericType: true } owner && Array.Exists(owner.GenericTypeArguments, static t => t.IsValueType)
        || method.IsGenericMethod && Array.Exists(method.GetGenericArguments(), static t => t.IsValueType);

    /// <summary>The type arguments of the method's type, then its own, as compiling it ahead asks for them.</summary>
    private static RuntimeTypeHandle[]? Instantiation(MethodBase method)
    {
        var arguments = new List<Type>();
        if (method.DeclaringType is { IsConstructedGenericType: true } owner)
            arguments.AddRange(owner.GenericTypeArguments);
        if (method.IsGenericMethod)
            arguments.AddRange(method.GetGenericArguments());
        return arguments.Count == 0 ? null : arguments.ConvertAll(static t => t.TypeHandle).ToArray();
    }

    private static byte[]? Code(MethodBase method)
    {
        try
        {
            return method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
        {
            return null; // a call this runtime cannot name ahead is compiled when it is made
        }
    }

    /// <summary>The bytes of an instruction's operand at <paramref name="at"/>.</summary>
    private static int Operand(OpCode code, byte[] il, int at) => code.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : 4,
        _ => 4,
    };
}
