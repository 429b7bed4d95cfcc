namespace Spree.Platform;

/// <summary>Data files kept in memory only: tests, and replays, which must not touch the player's own files.</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public byte[]? Read(string name, int maxBytes, out string? problem)
    {
        if (!files.TryGetValue(name, out byte[]? bytes))
        {
            problem = "missing";
            return null;
        }
        if (bytes.Length > maxBytes)
        {
            problem = $"larger than {maxBytes} bytes";
            return null;
        }
        problem = null;
        return (byte[])bytes.Clone();
    }

    public bool Write(string name, ReadOnlySpan<byte> bytes, out string? problem)
    {
        files[name] = bytes.ToArray();
        problem = null;
        return true;
    }

    /// <summary>Puts a file in place as it stands, damaged or not (for tests).</summary>
    public void Put(string name, byte[] bytes) => files[name] = bytes;
}
