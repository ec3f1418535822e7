namespace Railstorm.Engine;

/// <summary>
/// How a surface is shaded: a base colour (times the mesh's vertex colours), an emission colour added after lighting
/// (glows, hit flashes, eyes), and whether it is see-through. Colours can also be set by the shader property
/// names "_Color" and "_EmissionColor".
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private bool _transparent;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, Color? emission = null) : this(name)
    {
        _color = color;
        _emission = emission ?? Color.Black;
    }

    /// <summary>A copy of <paramref name="source"/> (what <see cref="Renderer.Material"/> makes for one renderer).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        _emission = source._emission;
        _transparent = source._transparent;
    }

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Color EmissionColor
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Blended by alpha and drawn after the solid surfaces.</summary>
    public bool Transparent
    {
        get => _transparent;
        set { _transparent = value; Version++; }
    }

    /// <summary>Bumped on every change; static batches rebuild when a member's material changed.</summary>
    public int Version { get; private set; }

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionProperty:
                EmissionColor = value;
                break;
            default:
                throw new ArgumentException($"Material '{Name}' has no colour property '{property}'; use {ColorProperty} or {EmissionProperty}.", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => _color,
        EmissionProperty => _emission,
        _ => throw new ArgumentException($"Material '{Name}' has no colour property '{property}'; use {ColorProperty} or {EmissionProperty}.", nameof(property)),
    };

    public override string ToString() => $"Material '{Name}'";
}
