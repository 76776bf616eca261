/*
 * Reads compiled IL through reflection. The first test gathers the step methods declared on the
 * game's Component types and hands each to Walk, which asks Callees for the methods named in a
 * body and recurses into those of the same assembly. One visited set serves the whole scan, so a
 * method is read once and its offence carries the name of the first step that reached it. The
 * second test aims the same walk at a known LINQ call, so an empty offender list means something.
 */
using System.Reflection;
using System.Reflection.Emit;
using Korvane.Game.Core;
using Korvane.Platform.Objects;

namespace Korvane.Game.Tests.Architecture;

/// <summary>
/// What the banned-symbols list cannot say: the game's per-frame steps (and every game method they
/// reach, lambdas included) make no LINQ call. Set-up code may use LINQ; a frame may not.
/// </summary>
public class PerFrameCodeTests
{
    private static readonly string[] PerFrameSteps =
    [
        "Update", "FixedUpdate", "LateUpdate",
        "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit",
        "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit",
    ];

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so Callees must build its lookup key in the same
    /// form.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void No_per_frame_step_of_a_game_component_reaches_linq()
    {
        Assembly game = typeof(GameManager).Assembly;
        var offenders = new List<string>();
        var visited = new HashSet<MethodBase>();
        foreach (Type type in game.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t)))
        {
            foreach (MethodInfo step in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .Where(m => PerFrameSteps.Contains(m.Name)))
            {
                Walk(step, game, visited, offenders, $"{type.Name}.{step.Name}");
            }
        }

        // Without this floor, a scan that matched no steps would leave offenders empty and pass.
        Assert.True(visited.Count > 20, "the walk found the game's per-frame steps");
        Assert.Empty(offenders);
    }

    [Fact]
    public void The_walk_sees_a_linq_call_where_there_is_one()
    {
        var offenders = new List<string>();
        Walk(typeof(PerFrameCodeTests).GetMethod(nameof(UsesLinq), BindingFlags.NonPublic | BindingFlags.Static)!, typeof(PerFrameCodeTests).Assembly, new HashSet<MethodBase>(), offenders, "probe");
        Assert.Single(offenders);
    }

    private static int UsesLinq(int[] values) => values.Count(v => v > 2);

    private static void Walk(MethodBase method, Assembly game, HashSet<MethodBase> visited, List<string> offenders, string from)
    {
        // Adding before reading ends recursion on cycles. Abstract and extern methods have no body
        // and stop here.
        if (!visited.Add(method) || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
        {
            return;
        }

        foreach (MethodBase callee in Callees(method, il))
        {
            if (callee.DeclaringType?.Namespace == "System.Linq")
            {
                offenders.Add($"{from} calls {callee.DeclaringType.Name}.{callee.Name}");
            }
            else if (callee.Module.Assembly == game)
            {
                Walk(callee, game, visited, offenders, from);
            }
        }
    }

    private static IEnumerable<MethodBase> Callees(MethodBase method, byte[] il)
    {
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // Two-byte opcodes start with 0xFE: bytes FE 01 become 0xFE01, which is -511 as a
            // short, the key stored for ceq.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            // Each operand must be skipped exactly, or the next operand byte would be read as an
            // opcode. A switch holds a count and then that many 4-byte targets: 3 targets take 16
            // bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, i)),
                _ => 4,
            };
            // Covers call, callvirt and newobj, and also ldftn, which is how a lambda's body is
            // reached.
            if (op.OperandType == OperandType.InlineMethod)
            {
                // Stays null when the token cannot be resolved, and that instruction is passed
                // over. The yield sits outside because C# forbids it in a try block that has a
                // catch.
                MethodBase? callee = null;
                try
                {
                    callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                }

                if (callee is not null)
                {
                    yield return callee;
                }
            }

            i += size;
        }
    }
}
