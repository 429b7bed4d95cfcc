namespace Spree.Platform;

/// <summary>A path that is not a regular file of ours to read or replace, or a file too big to be one.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, PathKind found)
        : base($"'{path}' {RegularFile.Describe(found)}")
    {
        Found = found;
    }

    public FileRefusedException(string path, long length, long maxBytes)
        : base($"'{path}' is too large: {length} bytes (at most {maxBytes})")
    {
        Found = PathKind.Regular;
        Length = length;
    }

    /// <summary>What stands there: a folder or a special file, or a regular file that is too large.</summary>
    public PathKind Found { get; }

    /// <summary>For a file too large, its length (or at least the cap and one byte, when it reported less).</summary>
    public long Length { get; }

    public bool TooLarge => Found == PathKind.Regular;
}
