namespace Spree.Platform;

/// <summary>The persistent preferences store: whole numbers and strings by key.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes the store to storage.</summary>
    void Save();

    /// <summary>
    /// True when the last <see cref="Save"/> did not reach storage: the values are still in
    /// memory, and the next save that works writes them all.
    /// </summary>
    bool LastSaveFailed { get; }
}
