using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// The game's own files in the data folder (the best runs' ghosts): read with a cap, only regular
/// files; written whole or not at all through a temporary file renamed onto the target. A file that
/// cannot be written costs one warning for the run, as each of the game's files does on a full disk.
/// </summary>
public sealed class DataFolderFiles : IDataFiles
{
    private readonly string folder;
    private readonly ILog? log;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public DataFolderFiles(string folder, ILog? log = null)
    {
        this.folder = folder;
        this.log = log;
    }

    public byte[]? Read(string name, int maxBytes, out string? problem)
    {
        try
        {
            byte[] bytes = RegularFile.Read(PathOf(name), maxBytes);
            problem = null;
            return bytes;
        }
        catch (FileNotFoundException)
        {
            problem = "missing";
        }
        catch (DirectoryNotFoundException)
        {
            problem = "missing";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        return null;
    }

    public bool Write(string name, ReadOnlySpan<byte> bytes, out string? problem)
    {
        string path = PathOf(name);
        try
        {
            if (Path.GetDirectoryName(RegularFile.Target(path)) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            RegularFile.Replace(path, bytes);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            if (log is not null && warned.Add(name))
            {
                log.Warn($"ghost: cannot write {path} ({e.Message})");
            }
            return false;
        }
    }

    private string PathOf(string name) => Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
}
