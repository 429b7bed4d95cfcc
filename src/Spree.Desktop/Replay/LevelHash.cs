using System.Security.Cryptography;
using Spree.Game;
using Spree.Platform;

namespace Spree.Desktop.Replay;

/// <summary>A level file's name and the SHA-256 of its bytes.</summary>
public sealed record LevelHash(string Name, byte[] Sha256)
{
    /// <summary>
    /// The files a run plays, in play order: the .json files of <paramref name="directory"/> (as
    /// many as a catalogue takes), or the built-in ones.
    /// </summary>
    public static List<LevelHash> Of(string? directory, ResourceStore resources)
    {
        var hashes = new List<LevelHash>();
        if (directory is null)
        {
            foreach (string name in resources.List("levels/"))
            {
                if (name.EndsWith(".json", StringComparison.Ordinal))
                {
                    hashes.Add(new LevelHash(Path.GetFileName(name), SHA256.HashData(resources.LoadBytes(name))));
                }
            }
            return hashes;
        }
        List<string> files;
        try
        {
            // The same files, in the same order, as the catalogue plays.
            files = LevelCatalog.LevelFiles(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return hashes;
        }
        foreach (string file in files.Take(LevelLimits.MaxLevels))
        {
            byte[] bytes;
            try
            {
                // A pipe or a device among the files is never opened: the game refuses it too.
                bytes = RegularFile.Read(file, LevelLimits.MaxFileBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                bytes = [];
            }
            hashes.Add(new LevelHash(Path.GetFileName(file), SHA256.HashData(bytes)));
        }
        return hashes;
    }

    /// <summary>Null when both lists name the same files with the same bytes; else what differs, for one line.</summary>
    public static string? Difference(IReadOnlyList<LevelHash> recorded, IReadOnlyList<LevelHash> now)
    {
        for (int i = 0; i < Math.Max(recorded.Count, now.Count); i++)
        {
            if (i >= now.Count)
            {
                return $"'{recorded[i].Name}' is missing";
            }
            if (i >= recorded.Count)
            {
                return $"'{now[i].Name}' was not there";
            }
            if (recorded[i].Name != now[i].Name)
            {
                return $"'{now[i].Name}' is where '{recorded[i].Name}' was";
            }
            if (!recorded[i].Sha256.AsSpan().SequenceEqual(now[i].Sha256))
            {
                return $"'{now[i].Name}' has changed";
            }
        }
        return null;
    }

    public static void WriteAll(BinaryWriter w, IReadOnlyList<LevelHash> levels)
    {
        w.Write7BitEncodedInt(levels.Count);
        foreach (LevelHash l in levels)
        {
            w.Write(l.Name);
            w.Write(l.Sha256);
        }
    }

    public static List<LevelHash> ReadAll(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n is < 0 or > LevelLimits.MaxLevels * 4)
        {
            throw new InvalidDataException($"{n} level files");
        }
        var list = new List<LevelHash>(n);
        for (int i = 0; i < n; i++)
        {
            string name = ReplayFile.ReadName(r, 1024, "a level file's name");
            byte[] sha = r.ReadBytes(32);
            if (sha.Length != 32)
            {
                throw new EndOfStreamException();
            }
            list.Add(new LevelHash(name, sha));
        }
        return list;
    }
}
