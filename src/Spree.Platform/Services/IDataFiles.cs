namespace Spree.Platform;

/// <summary>
/// Small files the game keeps for itself in the player's data folder, by a relative name such as
/// "ghosts/level01.ghost". A write replaces the file whole or leaves the old one as it was.
/// </summary>
public interface IDataFiles
{
    /// <summary>The file's bytes, or null with <paramref name="problem"/> saying why (missing, too big, unreadable).</summary>
    byte[]? Read(string name, int maxBytes, out string? problem);

    /// <summary>Replaces the file with <paramref name="bytes"/>; false with <paramref name="problem"/> when it could not be written.</summary>
    bool Write(string name, ReadOnlySpan<byte> bytes, out string? problem);
}
