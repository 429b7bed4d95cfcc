using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>
/// Saves a picture whole or not at all: it is exported into a temporary file beside the target and
/// renamed onto it (through a link, to the file it leads to), so a full disk or a failed export
/// leaves the last good picture as it was. A folder or a special file in its place is refused.
/// </summary>
public static class ScreenshotFile
{
    // A PNG ends with its IEND chunk: a picture cut short by a full disk does not.
    private static readonly byte[] PngEnd = [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Exports with <paramref name="export"/> (which writes the picture to the path it is given) and says one warning line when it fails.</summary>
    public static bool Save(string path, Func<string, bool> export, ILog log)
    {
        string extension = Path.GetExtension(path);
        try
        {
            string? folder = Path.GetDirectoryName(RegularFile.Target(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"screenshot: cannot create the folder for {path} ({e.Message})");
            return false;
        }
        bool Write(string temp) => export(temp) && (!extension.Equals(".png", StringComparison.OrdinalIgnoreCase) || EndsWhole(temp));
        if (RegularFile.ReplaceWith(path, extension, Write, out string? problem))
        {
            return true;
        }
        log.Warn($"screenshot: could not write {path} ({problem})");
        return false;
    }

    private static bool EndsWhole(string png)
    {
        using var fs = new FileStream(png, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length < PngEnd.Length)
        {
            return false;
        }
        fs.Seek(-PngEnd.Length, SeekOrigin.End);
        Span<byte> end = stackalloc byte[PngEnd.Length];
        fs.ReadExactly(end);
        return end.SequenceEqual(PngEnd);
    }
}
