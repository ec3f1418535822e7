namespace Railstorm.Engine;

/// <summary>A named builder of an object hierarchy: what a prefab is elsewhere. Build only through Instantiate.</summary>
public class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal GameObject Build() => _build();

    public override string ToString() => $"Template '{Name}'";
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>; instantiating it returns that component.</summary>
public sealed class Template<T>(string name, Func<GameObject> build) : Template(name, build) where T : Component
{
    internal T RootComponent(GameObject root) =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' built no {typeof(T).Name} on its root '{root.Name}'.");

    /// <summary>Wraps a builder that returns the component directly.</summary>
    public static Template<T> Of(string name, Func<T> build) => new(name, () => build().GameObject);
}

/// <summary>Templates of one runtime by name, so data can name what it spawns.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _templates.Keys;

    public void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' is registered.");

    public Template<T> Get<T>(string name) where T : Component =>
        Get(name) as Template<T> ?? throw new InvalidCastException($"Template '{name}' does not build a {typeof(T).Name}.");

    public bool TryGet(string name, out Template? template) => _templates.TryGetValue(name, out template);
}
