namespace Railstorm.Engine;

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>; instantiating it returns that component.</summary>
public sealed class Template<T>(string name, Func<GameObject> build) : Template(name, build) where T : Component
{
    internal T RootComponent(GameObject root) =>
        root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' built no {typeof(T).Name} on its root '{root.Name}'.");

    /// <summary>Wraps a builder that returns the component directly.</summary>
    public static Template<T> Of(string name, Func<T> build) => new(name, () => build().GameObject);
}
