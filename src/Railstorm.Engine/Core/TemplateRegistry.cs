/*
 * Maps case-sensitive names to templates; TemplateRef looks its name up here on each use, so a
 * template must be registered before it is resolved, not before the data loads.
 */
namespace Railstorm.Engine;

/// <summary>Templates of one runtime by name, so data can name what it spawns.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _templates.Keys;

    public void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // A later template with the same name replaces the earlier one without an error.
        _templates[template.Name] = template;
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' is registered.");

    /// <summary>
    /// A missing name throws KeyNotFoundException from the untyped Get; the cast tests the
    /// template's own type, so a plain Template fails even if its root carries a T.
    /// </summary>
    public Template<T> Get<T>(string name) where T : Component =>
        Get(name) as Template<T> ?? throw new InvalidCastException($"Template '{name}' does not build a {typeof(T).Name}.");

    public bool TryGet(string name, out Template? template) => _templates.TryGetValue(name, out template);
}
