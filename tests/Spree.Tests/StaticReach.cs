using System.Reflection;
using System.Reflection.Emit;

namespace Spree.Tests;

/// <summary>
/// Which of a set of static fields the code of a test class can reach: its methods, and every
/// method of ours they call, make a delegate of or construct, read from their IL; a type of ours
/// that is constructed brings in all its methods, as the engine calls a component's hooks from
/// afar, and a type of ours that is touched at all brings in its static initialiser (a lazy
/// field's maker runs there). It errs on the side of reaching: a path that is never taken still counts.
/// </summary>
internal static class StaticReach
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The fields of <paramref name="statics"/> that the code of <paramref name="testClass"/> reaches, each with one way there.</summary>
    public static Dictionary<FieldInfo, string> Reached(Type testClass, IReadOnlyCollection<FieldInfo> statics)
    {
        var wanted = new HashSet<(Module, int)>(statics.Select(f => (f.Module, f.MetadataToken)));
        var found = new Dictionary<FieldInfo, string>();
        var seen = new HashSet<MethodBase>();
        var typesSeen = new HashSet<Type>();
        var work = new Queue<(MethodBase Method, string Path)>();

        void Touch(Type t, string path)
        {
            if (IsOurs(t) && t.TypeInitializer is { } init)
            {
                work.Enqueue((init, path));
            }
        }

        void AddType(Type t, string path)
        {
            for (Type? k = t; k is not null && IsOurs(k) && typesSeen.Add(k); k = k.BaseType)
            {
                Touch(k, path);
                foreach (MethodBase m in k.GetMethods(Declared).Cast<MethodBase>().Concat(k.GetConstructors(Declared & ~BindingFlags.Static)))
                {
                    work.Enqueue((m, path));
                }
                foreach (Type nested in k.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                {
                    AddType(nested, path);
                }
            }
        }

        AddType(testClass, testClass.Name);
        while (work.Count > 0)
        {
            (MethodBase method, string path) = work.Dequeue();
            if (!seen.Add(method) || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
            {
                continue;
            }
            string here = $"{path} → {method.DeclaringType?.Name}.{method.Name}";
            foreach ((OperandType kind, int token) in Tokens(il))
            {
                try
                {
                    Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
                    Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
                    if (kind == OperandType.InlineField && method.Module.ResolveField(token, typeArgs, methodArgs) is { } field)
                    {
                        if (field.DeclaringType is { } holder)
                        {
                            Touch(holder, here);
                        }
                        if (field.IsStatic && wanted.Contains((field.Module, field.MetadataToken)))
                        {
                            found.TryAdd(statics.First(f => f.Module == field.Module && f.MetadataToken == field.MetadataToken), here);
                        }
                    }
                    else if (kind == OperandType.InlineMethod && method.Module.ResolveMethod(token, typeArgs, methodArgs) is { } callee && callee.DeclaringType is { } owner && IsOurs(owner))
                    {
                        Touch(owner, here);
                        work.Enqueue((callee, here));
                        if (callee is ConstructorInfo)
                        {
                            AddType(owner, here);
                        }
                    }
                }
                catch (ArgumentException)
                {
                    // A token in a generic context this walk does not follow: nothing of ours to resolve there.
                }
            }
        }
        return found;
    }

    private static bool IsOurs(Type t) => t.Assembly.GetName().Name is { } a && (a.StartsWith("Spree", StringComparison.Ordinal) || a == "spree");

    private static IEnumerable<(OperandType Kind, int Token)> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod:
                    yield return (op.OperandType, BitConverter.ToInt32(il, i));
                    i += 4;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
