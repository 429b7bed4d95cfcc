namespace Spree.Platform;

/// <summary>No data folder: nothing is kept, every file is missing.</summary>
public sealed class NullDataFiles : IDataFiles
{
    public byte[]? Read(string name, int maxBytes, out string? problem)
    {
        problem = "missing";
        return null;
    }

    public bool Write(string name, ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        return true;
    }
}
