using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// A replay's data files: what the data folder holds is read (a best run's ghost is drawn as it
/// would be), but what the replay writes stays in memory, as its preferences do, and is read back
/// from there.
/// </summary>
public sealed class ReplayDataFiles(IDataFiles folder) : IDataFiles
{
    private readonly MemoryDataFiles written = new();

    public byte[]? Read(string name, int maxBytes, out string? problem) =>
        written.Files.ContainsKey(name) ? written.Read(name, maxBytes, out problem) : folder.Read(name, maxBytes, out problem);

    public bool Write(string name, ReadOnlySpan<byte> bytes, out string? problem) => written.Write(name, bytes, out problem);
}
