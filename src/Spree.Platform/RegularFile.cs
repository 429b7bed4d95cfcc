using System.Runtime.InteropServices;

namespace Spree.Platform;

/// <summary>What stands at a path.</summary>
public enum PathKind
{
    /// <summary>Nothing (or a link that leads nowhere, when links are followed).</summary>
    Missing,

    /// <summary>A regular file: the only kind we read or replace.</summary>
    Regular,

    Directory,

    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,

    /// <summary>A device, a pipe (FIFO) or a socket: opening one may block, reading one may never end.</summary>
    Special,
}

/// <summary>
/// Our own files, read and written so that nothing the machine holds can hurt them or be hurt: only
/// regular files are read or replaced, and anything else (a device, a pipe, a socket, a folder) is
/// refused before it is opened, so nothing blocks and no device node is ever renamed over. A read
/// takes at most its cap, whatever length the file reports. A replacement is whole or nothing: a
/// temporary file beside the target, named for this process, flushed to disk and renamed onto it. A
/// symbolic link is written through: the file it leads to is replaced and the link stays.
/// </summary>
public static class RegularFile
{
    // The file type in a stat mode (the same numbers on every Unix); the rest are pipes (0x1000),
    // character and block devices (0x2000, 0x6000) and sockets (0xC000).
    private const int ModeMask = 0xF000;
    private const int ModeDirectory = 0x4000;
    private const int ModeRegular = 0x8000;
    private const int ModeLink = 0xA000;

    /// <summary>The words for what a refused path is, to follow its name in a message.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Directory => "is a folder, not a file",
        PathKind.Special => "is not a regular file (a device, a pipe or a socket)",
        PathKind.Missing => "does not exist",
        PathKind.Link => "is a symbolic link",
        _ => "is a regular file",
    };

    /// <summary>
    /// What stands at <paramref name="path"/>, through any links when <paramref name="followLinks"/>.
    /// Throws an <see cref="IOException"/> when it cannot be told (a loop of links, a folder that may not be looked into).
    /// </summary>
    public static PathKind KindOf(string path, bool followLinks)
    {
        if (!OperatingSystem.IsWindows() && NativeKind(path, followLinks) is { } kind)
        {
            return kind;
        }
        return ManagedKind(path, followLinks);
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> lands in: the end of its chain of links, or the
    /// path itself (made absolute). A link to nothing gives the path it leads to.
    /// </summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        if (KindOf(full, followLinks: false) != PathKind.Link)
        {
            return full;
        }
        FileSystemInfo? end = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return end is null ? full : Path.GetFullPath(end.FullName);
    }

    /// <summary>
    /// The whole of a regular file (through links), at most <paramref name="maxBytes"/> of it:
    /// <see cref="FileNotFoundException"/> when there is none, <see cref="FileRefusedException"/>
    /// for anything that is not a regular file or is bigger than the cap.
    /// </summary>
    public static byte[] Read(string path, int maxBytes)
    {
        PathKind kind = KindOf(path, followLinks: true);
        if (kind == PathKind.Missing)
        {
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }
        if (kind != PathKind.Regular)
        {
            throw new FileRefusedException(path, kind);
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        if (!fs.CanSeek)
        {
            // Windows' devices and pipes, which the check above cannot see.
            throw new FileRefusedException(path, PathKind.Special);
        }
        long reported = fs.Length;
        if (reported > maxBytes)
        {
            throw new FileRefusedException(path, reported, maxBytes);
        }
        // The length is only what the file said: read no more than the cap all the same.
        byte[] buffer = new byte[Math.Max(0, reported)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n >= maxBytes)
                {
                    if (fs.ReadByte() < 0)
                    {
                        break;
                    }
                    throw new FileRefusedException(path, (long)maxBytes + 1, maxBytes);
                }
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes));
            }
            int got = fs.Read(buffer, n, buffer.Length - n);
            if (got == 0)
            {
                break;
            }
            n += got;
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>
    /// Replaces the file <paramref name="path"/> leads to (through links) with <paramref name="bytes"/>,
    /// whole or not at all. Throws an <see cref="IOException"/> (a <see cref="FileRefusedException"/>
    /// for a folder or a special file in its place) or an <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes) => ReplaceEntry(Target(path), bytes);

    /// <summary>
    /// Replaces the directory entry <paramref name="path"/> itself, whole or not at all: a link
    /// standing there is replaced, not what it leads to (for a file of our own beside another, such as
    /// a backup, which is never a link of ours). A folder or a special file there is refused.
    /// </summary>
    public static void ReplaceEntry(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        Refuse(full);
        string temp = TempPath(full);
        try
        {
            TryDelete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Replaces the file <paramref name="path"/> leads to with what <paramref name="write"/> writes
    /// into the temporary path it is given (ending in <paramref name="extension"/>, for writers that go
    /// by it); false, with nothing replaced, when it returns false or throws an I/O error.
    /// </summary>
    public static bool ReplaceWith(string path, string extension, Func<string, bool> write, out string? problem)
    {
        string temp = "";
        try
        {
            string target = Target(path);
            Refuse(target);
            temp = TempPath(target) + extension;
            TryDelete(temp);
            if (!write(temp) || !File.Exists(temp))
            {
                problem = "it could not be written whole";
                TryDelete(temp);
                return false;
            }
            File.Move(temp, target, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temp.Length > 0)
            {
                TryDelete(temp);
            }
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/> (through links): its folder exists and
    /// takes new files, and nothing but a regular file stands there. Else why not, to follow the path in a message.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        try
        {
            string target = Target(path);
            PathKind kind = KindOf(target, followLinks: false);
            if (kind is PathKind.Directory or PathKind.Special)
            {
                return Describe(kind);
            }
            string? folder = Path.GetDirectoryName(target);
            if (folder is null || !Directory.Exists(folder))
            {
                return $"is in a folder that does not exist ('{folder}')";
            }
            string probe = TempPath(target);
            TryDelete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }

    /// <summary>
    /// Opens the file <paramref name="path"/> leads to for writing, unbuffered (a failed write keeps
    /// nothing to write again later), at its end or emptied; a new one is made. Anything but a regular
    /// file is refused before it is opened.
    /// </summary>
    public static FileStream OpenWrite(string path, bool append)
    {
        string target = Target(path);
        Refuse(target);
        var fs = new FileStream(target, append ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 1);
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new FileRefusedException(target, PathKind.Special);
        }
        if (append)
        {
            fs.Seek(0, SeekOrigin.End);
        }
        return fs;
    }

    /// <summary>The temporary file this process writes beside <paramref name="target"/> before renaming it there.</summary>
    public static string TempPath(string target) => $"{target}.{Environment.ProcessId}.tmp";

    public static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to replace.
        }
    }

    /// <summary>Throws unless a regular file (or nothing, or a link, which is replaced) stands at <paramref name="full"/>.</summary>
    private static void Refuse(string full)
    {
        PathKind kind = KindOf(full, followLinks: false);
        if (kind is PathKind.Directory or PathKind.Special)
        {
            throw new FileRefusedException(full, kind);
        }
    }

    private static PathKind ManagedKind(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks)
            {
                return PathKind.Link;
            }
            FileSystemInfo? end = info.ResolveLinkTarget(returnFinalTarget: true);
            return end is null || !end.Exists && !Directory.Exists(end.FullName) ? PathKind.Missing : ManagedKind(end.FullName, followLinks: false);
        }
        if (Directory.Exists(path))
        {
            return PathKind.Directory;
        }
        return info.Exists ? PathKind.Regular : PathKind.Missing;
    }

    /// <summary>The kind as the system's stat says it; null where the runtime's own stat cannot be reached.</summary>
    private static PathKind? NativeKind(string path, bool followLinks)
    {
        // The runtime's own portable stat (the one FileInfo uses): its status starts with two int32s,
        // flags and the mode, on every system it runs on.
        byte[] status = new byte[256];
        int rc;
        try
        {
            rc = followLinks ? SystemNativeStat(path, status) : SystemNativeLStat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR are the same on Linux, macOS and the BSDs.
            if (errno is 2 or 20)
            {
                return PathKind.Missing;
            }
            throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno);
        }
        return (BitConverter.ToInt32(status, 4) & ModeMask) switch
        {
            ModeRegular => PathKind.Regular,
            ModeDirectory => PathKind.Directory,
            ModeLink => PathKind.Link,
            _ => PathKind.Special,
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int SystemNativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
