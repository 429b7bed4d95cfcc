namespace Spree.Platform;

/// <summary>What a preferences file held when it was read.</summary>
internal enum SnapshotKind
{
    /// <summary>No such file.</summary>
    Missing,

    /// <summary>There, but it could not be opened or read, or it is no regular file (a folder, a device, a pipe).</summary>
    Unreadable,

    /// <summary>Read, but not a JSON object of ours as a whole.</summary>
    Damaged,

    /// <summary>A JSON object with at least one good key; some keys may still hold bad values.</summary>
    Good,
}

/// <summary>One preferences file as read: its bytes, its good values, the keys whose values were bad, and what was wrong.</summary>
internal sealed record PreferencesSnapshot(SnapshotKind Kind, string Problem)
{
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public List<string> BadKeys { get; } = new();

    /// <summary>The file's bytes, when it was read.</summary>
    public byte[]? Bytes { get; init; }
}
