/*
 * Keeps typed values in a dictionary that answers the reads, and lets a subclass mirror changes
 * elsewhere through the Written, Deleted and DeletedAll hooks, which do nothing here. The setters
 * share one path that calls the hook before changing memory, while deletions change memory first.
 * A subclass fills the dictionary through Preload, which skips the hooks. Nothing here locks.
 */
namespace Railstorm.Engine;

/// <summary>A store that lives in memory only: tests and throwaway runs.</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedOutOfRange = new(StringComparer.Ordinal);

    protected IReadOnlyDictionary<string, object> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public int GetInt(string key, int defaultValue, int minimum, int maximum)
    {
        int value = GetInt(key, defaultValue);
        // Math.Clamp throws when the minimum exceeds the maximum, so reversed bounds return the
        // value unclamped.
        if (maximum < minimum) return value;
        int clamped = Math.Clamp(value, minimum, maximum);
        // Add returns false for a key already warned about, and the && order records only keys
        // that were out of range. With bounds 0..10, a stored 15 warns once and reads as 10 each
        // time.
        if (clamped != value && _warnedOutOfRange.Add(key))
            Log.Warning($"The stored '{key}' = {value} is outside {minimum}..{maximum}; it reads as {clamped}.");
        return clamped;
    }

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every key with its value (an int, a float or a string), in key order: a copy.</summary>
    public KeyValuePair<string, object>[] ReadAll() => _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        // An absent key never reaches the hook.
        if (_values.Remove(key)) Deleted(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        DeletedAll();
    }

    /// <summary>Loads a value without writing it through (used when a backing file is read at open).</summary>
    protected void Preload(string key, object value) => _values[key] = value;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // If the hook throws, the dictionary keeps its old value, so reads don't show a write that
        // failed.
        Written(key, value);
        _values[key] = value;
    }

    protected virtual void Written(string key, object value) { }
    protected virtual void Deleted(string key) { }
    protected virtual void DeletedAll() { }
}
