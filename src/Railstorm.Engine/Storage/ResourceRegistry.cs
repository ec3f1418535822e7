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
    private readonly Dictionary<(string Name, Type Type), object> _loadedFiles = new();

    public IEnumerable<string> Names => _objects.Keys.Concat(_files.Keys).Distinct();

    public void Register(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _objects[name] = factory;
        Unload(name);
    }

    public void RegisterFile(string name, Func<Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _files[name] = open;
        Unload(name);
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

    /// <summary>True once <paramref name="name"/> was loaded, so the next load costs a look-up only.</summary>
    public bool IsLoaded(string name) => _loaded.ContainsKey(name);

    /// <summary>The resource as a <typeparamref name="T"/>, loaded once; JSON files are read into <typeparamref name="T"/>. Null when missing or of another type.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_objects.TryGetValue(name, out var factory))
        {
            if (_loaded.TryGetValue(name, out var cached)) return cached as T;
            var made = factory();
            if (made is null) return null;
            _loaded[name] = made;
            return made as T;
        }
        if (!_files.ContainsKey(name)) return null;
        // A file reads as whatever type is asked for, so each type keeps its own copy.
        var key = (name, typeof(T));
        if (_loadedFiles.TryGetValue(key, out var read)) return (T)read;
        object? value;
        if (typeof(T) == typeof(byte[])) value = LoadBytes(name);
        else if (typeof(T) == typeof(string)) value = LoadText(name);
        else value = Json.FromJson(LoadText(name)!, typeof(T));
        if (value is not T typed) return null;
        _loadedFiles[key] = typed;
        return typed;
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
    public void Unload(string name)
    {
        _loaded.Remove(name);
        if (_loadedFiles.Count == 0) return;
        foreach (var key in _loadedFiles.Keys.Where(k => k.Name == name).ToList()) _loadedFiles.Remove(key);
    }
}
