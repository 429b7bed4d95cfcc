using System.Collections;
using System.Reflection;

namespace Spree.Platform;

/// <summary>
/// What makes a copy of a tree of objects (<see cref="Engine.Instantiate"/>) its own: a copied
/// component's references to objects, nodes and components of the tree point at their copies,
/// and its arrays, lists, dictionaries and label texts are copies too, never shared with the original.
/// </summary>
internal static class CopiedReferences
{
    // A component type's fields, its bases' up to Component included; the same whoever asks first.
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(t, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
                {
                    list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
                }
                fields = list.ToArray();
                FieldCache[t] = fields;
            }
            return fields;
        }
    }

    /// <summary>Points every field of the copy <paramref name="c"/> that holds a copied object, node or component at its copy.</summary>
    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v is null)
            {
                continue;
            }
            object? nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v))
            {
                f.SetValue(c, nv);
            }
        }
    }

    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or SceneNode or Component:
                return map.TryGetValue(v, out object? m) ? m : v;
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    object? e = na.GetValue(i);
                    if (e is not null)
                    {
                        na.SetValue(RemapValue(e, map), i);
                    }
                }
                return na;
            case Array valueArr:
                return valueArr.Clone();
            case TextBuffer text:
                // A label's characters are its own.
                return text.Copy();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // With the same room: a list sized up front stays so in the copy.
                int capacity = (int)v.GetType().GetProperty(nameof(List<int>.Capacity))!.GetValue(v)!;
                var nl = (IList)Activator.CreateInstance(v.GetType(), capacity)!;
                foreach (object? e in list)
                {
                    nl.Add(e is null ? null : RemapValue(e, map));
                }
                return nl;
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                // Same comparer, own entries: a copy must not share its parameters with the template.
                object comparer = v.GetType().GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(v)!;
                int room = (int)v.GetType().GetMethod(nameof(Dictionary<int, int>.EnsureCapacity))!.Invoke(v, [0])!;
                var nd = (IDictionary)Activator.CreateInstance(v.GetType(), room, comparer)!;
                foreach (DictionaryEntry e in dict)
                {
                    nd[RemapValue(e.Key, map)!] = e.Value is null ? null : RemapValue(e.Value, map);
                }
                return nd;
            default:
                return v;
        }
    }
}
