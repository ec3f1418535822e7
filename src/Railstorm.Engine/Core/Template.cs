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
