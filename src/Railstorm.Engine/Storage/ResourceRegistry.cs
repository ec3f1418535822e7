using System.Reflection;

namespace Railstorm.Engine;

/// <summary>
/// Packaged resources by name: objects made in code, or files embedded in an assembly under "Resources/".
/// A file is looked up by its path without extension ("GameConfigsSO" finds "Resources/GameConfigsSO.json").
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Stream>> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _objects.Keys.Concat(_files.Keys).Distinct();

    public void Register(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _objects[name] = factory;
        _loaded.Remove(name);
    }

    public void RegisterFile(string name, Func<Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _files[name] = open;
        _loaded.Remove(name);
    }

    /// <summary>Registers every embedded resource of <paramref name="assembly"/> whose name starts with "Resources/".</summary>
    public void RegisterEmbedded(Assembly assembly)
    {
        const string prefix = "Resources/";
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string path = resource[prefix.Length..];
            string key = System.IO.Path.ChangeExtension(path, null)!.Replace('\\', '/');
            string captured = resource;
            RegisterFile(key, () => assembly.GetManifestResourceStream(captured)!);
        }
    }

    public bool Contains(string name) => _objects.ContainsKey(name) || _files.ContainsKey(name);

    /// <summary>The resource as a <typeparamref name="T"/>, loaded once; JSON files are read into <typeparamref name="T"/>. Null when missing or of another type.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_loaded.TryGetValue(name, out var cached)) return cached as T;
        object? value = null;
        if (_objects.TryGetValue(name, out var factory))
        {
            value = factory();
        }
        else if (_files.ContainsKey(name))
        {
            if (typeof(T) == typeof(byte[])) value = LoadBytes(name);
            else if (typeof(T) == typeof(string)) value = LoadText(name);
            else value = Json.FromJson(LoadText(name)!, typeof(T));
        }
        if (value is null) return null;
        _loaded[name] = value;
        return value as T;
    }

    public string? LoadText(string name)
    {
        if (!_files.TryGetValue(name, out var open)) return null;
        using var reader = new StreamReader(open());
        return reader.ReadToEnd();
    }

    public byte[]? LoadBytes(string name)
    {
        if (!_files.TryGetValue(name, out var open)) return null;
        using var stream = open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    /// <summary>Forgets loaded objects so the next load builds them again.</summary>
    public void Unload(string name) => _loaded.Remove(name);
}
