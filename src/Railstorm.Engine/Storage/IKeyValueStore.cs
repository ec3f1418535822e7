namespace Railstorm.Engine;

/// <summary>The persistent key-value store: ints, floats and strings under text keys. A value read with the wrong type reads as the default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    /// <summary>A stored value outside [<paramref name="minimum"/>, <paramref name="maximum"/>] reads as the nearest bound, with one warning per key; the stored value is left as it is.</summary>
    int GetInt(string key, int defaultValue, int minimum, int maximum);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
