namespace Mergefield.Engine.Storage;

/// <summary>The player's key-value store: integer and text values by key. Every write is durable when it returns.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
