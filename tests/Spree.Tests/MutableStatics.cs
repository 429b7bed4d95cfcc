using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Spree.Tests;

/// <summary>
/// Finds the static state of an assembly by reflection: every static field that is not readonly
/// or const (backing fields of static auto-properties included), and every static readonly field
/// that holds a mutable collection. Arrays count as constants. Compiler-made helper types
/// (lambda caches, iterator and closure classes) hold no state of ours and are left out.
/// </summary>
internal static class MutableStatics
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static List<FieldInfo> In(Assembly assembly)
    {
        var found = new List<FieldInfo>();
        foreach (Type t in assembly.GetTypes())
        {
            if (t.Name.StartsWith('<'))
            {
                continue;
            }
            if (t.ContainsGenericParameters)
            {
                // An open generic's statics exist once per closed type; none of ours has any.
                if (t.GetFields(StaticFields).Any(f => !f.IsLiteral))
                {
                    throw new NotSupportedException($"{t.FullName} is generic and has static fields; teach {nameof(MutableStatics)} about it");
                }
                continue;
            }
            foreach (FieldInfo f in t.GetFields(StaticFields))
            {
                if (f.IsLiteral || f.Name.StartsWith('<') && !IsBackingField(f))
                {
                    continue;
                }
                if (!f.IsInitOnly || IsMutableCollection(f.GetValue(null)))
                {
                    found.Add(f);
                }
            }
        }
        return found;
    }

    /// <summary>Type and field as the source names them: a property's backing field by its property.</summary>
    public static string NameOf(FieldInfo f)
    {
        return $"{f.DeclaringType!.FullName}.{SourceName(f)}";
    }

    private static string SourceName(FieldInfo f) => IsBackingField(f) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    private static bool IsBackingField(FieldInfo f) => f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static bool IsMutableCollection(object? value)
    {
        if (value is null or string or Array || value is not IEnumerable)
        {
            return false;
        }
        Type t = value.GetType();
        if (t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen")
        {
            return false;
        }
        return t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name is "Add" or "TryAdd" or "Enqueue" or "Push" or "Insert" or "Clear");
    }

    /// <summary>Puts a value into the field that differs from the one it holds (a collection gets one more element).</summary>
    public static void Change(FieldInfo f)
    {
        object? current = f.GetValue(null);
        if (IsMutableCollection(current))
        {
            AddOne(current!);
            return;
        }
        f.SetValue(null, Other(f.FieldType, current));
    }

    private static object? Other(Type type, object? current)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return current is null ? Sample(underlying) : null;
        }
        if (type == typeof(bool))
        {
            return !(bool)current!;
        }
        if (type == typeof(string))
        {
            return (string?)current + " (changed)";
        }
        if (type.IsEnum)
        {
            long v = Convert.ToInt64(current, CultureInfo.InvariantCulture);
            return Enum.ToObject(type, v + 1);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            foreach (int candidate in new[] { 1, 2 })
            {
                object v = Convert.ChangeType(candidate, type, CultureInfo.InvariantCulture);
                if (!v.Equals(current))
                {
                    return v;
                }
            }
        }
        if (type.IsValueType)
        {
            // A struct: change its first field that can take another value.
            object copy = current!;
            foreach (FieldInfo inner in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (inner.FieldType.IsPrimitive || inner.FieldType.IsEnum || inner.FieldType == typeof(string))
                {
                    inner.SetValue(copy, Other(inner.FieldType, inner.GetValue(copy)));
                    return copy;
                }
            }
            throw new NotSupportedException($"cannot change a static {type.FullName}; teach {nameof(MutableStatics)} about it");
        }
        return current is null ? Sample(type) : null;
    }

    private static void AddOne(object collection)
    {
        Type t = collection.GetType();
        foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            ParameterInfo[] ps = m.GetParameters();
            if (m.Name is "Add" or "TryAdd" or "Enqueue" or "Push" && ps.Length is 1 or 2)
            {
                m.Invoke(collection, ps.Select(p => Sample(p.ParameterType)).ToArray());
                return;
            }
        }
        throw new NotSupportedException($"cannot add to a {t.FullName}; teach {nameof(MutableStatics)} about it");
    }

    /// <summary>Some value of a type, made without running the game's code where possible.</summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(string))
        {
            return "(added by the statics test)";
        }
        if (type.IsEnum)
        {
            return Enum.ToObject(type, 1);
        }
        if (type.IsPrimitive)
        {
            return Convert.ChangeType(1, type, CultureInfo.InvariantCulture);
        }
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type);
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            MethodInfo invoke = type.GetMethod("Invoke")!;
            ParameterExpression[] args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
        }
        if (type.IsAbstract || type.IsInterface)
        {
            throw new NotSupportedException($"cannot make a {type.FullName}; teach {nameof(MutableStatics)} about it");
        }
        // Not constructed: a component's or engine's constructor may reach for things a bare test lacks.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// What a value looks like, comparable across load contexts: plain values as written, a
    /// collection by its elements, an object of ours by its own fields (one level down).
    /// </summary>
    public static string Describe(object? value, int depth = 2)
    {
        if (value is null)
        {
            return "null";
        }
        Type t = value.GetType();
        if (value is string s)
        {
            return $"\"{s}\"";
        }
        if (t.IsPrimitive || t.IsEnum || value is decimal)
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        }
        if (value is Delegate)
        {
            return $"a {t.Name}";
        }
        if (depth <= 0)
        {
            return value is ICollection c ? $"a {t.Name} of {c.Count}" : $"a {t.Name}";
        }
        if (value is IEnumerable items)
        {
            var parts = new List<string>();
            foreach (object? item in items)
            {
                parts.Add(Describe(item, depth - 1));
            }
            return $"{t.Name} [{string.Join(", ", parts)}]";
        }
        if (t.Assembly.GetName().Name is { } a && a.StartsWith("Spree", StringComparison.Ordinal))
        {
            IEnumerable<string> fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .OrderBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => $"{SourceName(f)} = {Describe(f.GetValue(value), depth - 1)}");
            return $"{t.Name} {{ {string.Join(", ", fields)} }}";
        }
        return $"a {t.Name}";
    }

    /// <summary>
    /// The values of the statics as the program starts, read from fresh copies of the game's
    /// assemblies (their own load context, so nothing this process did has touched them).
    /// </summary>
    public static Dictionary<string, string> AtProgramStart(IEnumerable<FieldInfo> fields)
    {
        var context = new FreshCopies(fields.Select(f => f.DeclaringType!.Assembly).Distinct());
        try
        {
            var values = new Dictionary<string, string>();
            foreach (FieldInfo f in fields)
            {
                Assembly copy = context.LoadFromAssemblyName(f.DeclaringType!.Assembly.GetName());
                Type t = copy.GetType(f.DeclaringType.FullName!, throwOnError: true)!;
                FieldInfo twin = t.GetField(f.Name, StaticFields)!;
                values[NameOf(f)] = Describe(twin.GetValue(null));
            }
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    private sealed class FreshCopies : AssemblyLoadContext
    {
        private readonly Dictionary<string, string> paths;

        public FreshCopies(IEnumerable<Assembly> assemblies)
            : base("program start", isCollectible: true)
        {
            // The game's assemblies and those it references come fresh; the framework is shared.
            paths = new[] { typeof(Spree.Game.GameStatics).Assembly, typeof(Spree.Platform.Engine).Assembly }
                .Concat(assemblies)
                .DistinctBy(a => a.GetName().Name)
                .ToDictionary(a => a.GetName().Name!, a => a.Location);
        }

        protected override Assembly? Load(AssemblyName name) =>
            name.Name is { } n && paths.TryGetValue(n, out string? path) ? LoadFromAssemblyPath(path) : null;
    }
}
