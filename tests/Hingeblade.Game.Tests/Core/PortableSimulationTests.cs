using System.Reflection;
using System.Reflection.Emit;
using Hingeblade.Core;

namespace Hingeblade.Game.Tests.Core;

/// <summary>
/// The simulation's numbers must be a function of its inputs alone, so a run recorded on one system verifies on any
/// other. This reads the IL of the simulation's assemblies (the engine, the game, the physics library) and fails on
/// any call that reaches a function whose last bit the platform may choose: the C library's transcendentals behind
/// <see cref="Math"/> and <see cref="MathF"/>, and the fused or estimated multiply-adds that System.Numerics uses
/// where the CPU has them. Calls into System.Numerics are followed into the runtime's own IL to find those.
/// </summary>
public sealed class PortableSimulationTests
{
    /// <summary>Code that may use the platform's functions, and why: none of it feeds back into the world.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Hingeblade.Audio."] = "sound synthesis: the samples go to the speaker and nothing in the world reads them",
        ["Hingeblade.Engine.Audio.BusLimiter"] = "the limiter on mixed samples on their way to the speaker",
    };

    private static readonly HashSet<string> PlatformFunctions =
    [
        "Sin", "Cos", "Tan", "SinCos", "SinPi", "CosPi", "TanPi", "SinCosPi", "Asin", "Acos", "Atan", "Atan2", "AsinPi",
        "AcosPi", "AtanPi", "Atan2Pi", "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh", "Exp", "Exp2", "Exp10", "ExpM1",
        "Exp2M1", "Exp10M1", "Log", "Log2", "Log10", "LogP1", "Log2P1", "Log10P1", "Pow", "Cbrt", "Hypot", "RootN",
        "ReciprocalEstimate", "ReciprocalSqrtEstimate", "FusedMultiplyAdd", "MultiplyAddEstimate",
    ];

    private static readonly Assembly[] Simulation =
    [
        typeof(Engine.GameWorld).Assembly,
        typeof(Main).Assembly,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
    ];

    [Fact]
    public void No_simulation_code_reaches_a_platform_transcendental_or_a_fused_multiply_add()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var allowedUsed = new HashSet<string>();
        foreach (var method in Simulation.SelectMany(Methods))
        {
            string owner = method.DeclaringType!.FullName ?? method.DeclaringType.Name;
            foreach (var callee in Calls(method))
            {
                if (Reaches(callee, depth: 0) is not { } reached) continue;
                string? allowed = Allowed.Keys.FirstOrDefault(k => owner.StartsWith(k, StringComparison.Ordinal));
                if (allowed is not null)
                {
                    allowedUsed.Add(allowed);
                    continue;
                }
                found.Add($"{owner}.{method.Name} calls {Name(callee)}{(reached == Name(callee) ? "" : " which reaches " + reached)}");
            }
        }

        Assert.True(found.Count == 0, "Platform-dependent maths on the simulation's path (use PortableMath and MathEx instead):\n" + string.Join('\n', found));
        // An entry nothing needs any more goes, so the list keeps saying exactly what is exempt.
        Assert.Empty(Allowed.Keys.Except(allowedUsed));
    }

    [Fact]
    public void The_scan_finds_what_it_looks_for()
    {
        var platform = typeof(PortableSimulationTests).GetMethod(nameof(UsesPlatformMaths), BindingFlags.NonPublic | BindingFlags.Static)!;
        Assert.Equal(["Math.Sin", "Quaternion.op_Multiply"], Calls(platform).Where(c => Reaches(c, 0) is not null).Select(Name).Order(StringComparer.Ordinal));
        var portable = typeof(Engine.MathEx).GetMethod(nameof(Engine.MathEx.RotationZ))!;
        Assert.DoesNotContain(Calls(portable), c => Reaches(c, 0) is not null);
    }

    private static float UsesPlatformMaths(float x, Quaternion a, Quaternion b) => (float)Math.Sin(x) + (a * b).W + MathF.Sqrt(x);

    private static readonly Dictionary<MethodBase, string?> s_reaches = new();

    /// <summary>The platform function <paramref name="method"/> is or calls (through the runtime's maths types), or null.</summary>
    private static string? Reaches(MethodBase method, int depth)
    {
        var type = method.DeclaringType;
        if (type is null) return null;
        if ((type == typeof(Math) || type == typeof(MathF) || type == typeof(float) || type == typeof(double) || IsRuntimeMaths(type)) && PlatformFunctions.Contains(method.Name))
            return Name(method);
        if (!IsRuntimeMaths(type) || depth > 8) return null;
        if (s_reaches.TryGetValue(method, out var known)) return known;
        s_reaches[method] = null; // a cycle finds nothing new
        string? reached = Calls(method).Select(c => Reaches(c, depth + 1)).FirstOrDefault(r => r is not null);
        s_reaches[method] = reached;
        return reached;
    }

    private static bool IsRuntimeMaths(Type type) =>
        type.Namespace is "System.Numerics" or "System.Runtime.Intrinsics" || (type.Namespace?.StartsWith("System.Runtime.Intrinsics.", StringComparison.Ordinal) ?? false);

    private static string Name(MethodBase m) => $"{m.DeclaringType!.Name.Split('`')[0]}.{m.Name}";

    private static IEnumerable<MethodBase> Methods(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(all)) yield return m;
            foreach (var c in type.GetConstructors(all)) yield return c;
        }
    }

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Every method <paramref name="method"/> calls, creates or takes the address of, read from its IL.</summary>
    private static List<MethodBase> Calls(MethodBase method)
    {
        var calls = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return calls;
        }
        if (il is null) return calls;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } mi ? mi.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
            if (op.OperandType == OperandType.InlineMethod)
            {
                try
                {
                    if (method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs) is { } callee) calls.Add(callee);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
                {
                }
            }
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return calls;
    }
}
