namespace Vortigo.Engine.Platform;

/// <summary>
/// The platform's persistent key-value store: each key holds one int, float or string.
/// Writes stay in memory until <see cref="Flush"/>; a flush is final when it returns.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);

    /// <summary>The int under <paramref name="key"/>; false when the key is missing or holds another type.</summary>
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every change to disk. Failures are logged, and the changes are kept for the next flush.</summary>
    void Flush();
}
