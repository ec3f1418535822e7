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

    /// <summary>
    /// Destroyed instances are kept and built again by putting back the state this builder gave them, instead of
    /// running it. For what is made and destroyed all the time (shots, impacts); nothing should keep a reference to
    /// an instance past its destruction, as the object itself comes back.
    /// </summary>
    public bool Pooled { get; set; }

    internal GameObject Build() => _build();

    public override string ToString() => $"Template '{Name}'";
}
