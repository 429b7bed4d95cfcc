/*
 * Serves named resources from an assembly's manifest, with an in-memory table of overrides in
 * front. Loads and existence checks look in the overrides first, then turn the short name into a
 * full manifest name by adding the prefix. Listing reads the manifest alone.
 */
using System.Reflection;

namespace Spree.Platform;

/// <summary>Text and binary resources by name, embedded in an assembly, optionally overlaid by a folder.</summary>
public sealed class ResourceStore
{
    private readonly Assembly assembly;
    private readonly string prefix;
    private readonly Dictionary<string, byte[]> overrides = new(StringComparer.Ordinal);

    public ResourceStore(Assembly assembly, string prefix)
    {
        this.assembly = assembly;
        // Ends the prefix with exactly one added dot if it has none, so "Game" and "Game." both
        // resolve "a.txt" to "Game.a.txt".
        this.prefix = prefix.EndsWith('.') ? prefix : prefix + ".";
    }

    /// <summary>Names of the resources under a folder-like path ("levels/"), sorted.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        string p = prefix + folder;
        var names = new List<string>();
        foreach (string n in assembly.GetManifestResourceNames())
        {
            if (n.StartsWith(p, StringComparison.Ordinal))
            {
                // Cuts off the prefix but keeps the folder, so a listed name can go straight back
                // into the load methods.
                names.Add(n[prefix.Length..]);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Replaces (or adds) a resource for this run: tests, and levels played from a folder.</summary>
    public void SetOverride(string name, byte[] content) => overrides[name] = content;

    public void SetOverride(string name, string text) => overrides[name] = System.Text.Encoding.UTF8.GetBytes(text);

    public bool Exists(string name) => overrides.ContainsKey(name) || assembly.GetManifestResourceInfo(Resolve(name)) is not null;

    public byte[] LoadBytes(string name)
    {
        if (overrides.TryGetValue(name, out byte[]? o))
        {
            // Hands out the stored array itself, so a caller that writes to it changes what later
            // loads return.
            return o;
        }
        using Stream s = assembly.GetManifestResourceStream(Resolve(name))
            ?? throw new FileNotFoundException($"no resource named '{name}'");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public string LoadText(string name)
    {
        if (overrides.TryGetValue(name, out byte[]? o))
        {
            return System.Text.Encoding.UTF8.GetString(o);
        }
        using Stream s = assembly.GetManifestResourceStream(Resolve(name))
            ?? throw new FileNotFoundException($"no resource named '{name}'");
        // Decodes as UTF-8 unless a byte order mark says otherwise; overrides are decoded as UTF-8
        // regardless.
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private string Resolve(string name) => prefix + name;
}
