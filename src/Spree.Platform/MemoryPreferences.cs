namespace Spree.Platform;

/// <summary>Preferences kept in memory only; tests and throwaway runs use it.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int Saves { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    public void DeleteKey(string key) => Values.Remove(key);

    public bool LastSaveFailed { get; protected set; }

    /// <summary>Makes every save fail as a full disk would, the values staying in memory (for tests of a failed save).</summary>
    public bool FailSaves { get; set; }

    public virtual void Save()
    {
        Saves++;
        LastSaveFailed = FailSaves;
    }

    /// <summary>A copy of every key and its value (a whole number or a string), as the store holds them now.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(Values, StringComparer.Ordinal);
}
