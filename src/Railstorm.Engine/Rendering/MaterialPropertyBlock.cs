namespace Railstorm.Engine;

/// <summary>
/// Per-renderer overrides of material colours ("_Color", "_EmissionColor") that leave the shared material alone,
/// so one enemy can flash without touching the others. Values are copied in by <see cref="Renderer.SetPropertyBlock(MaterialPropertyBlock)"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal Color? ColorOverride;
    internal Color? EmissionOverride;

    public bool IsEmpty => ColorOverride is null && EmissionOverride is null;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case Material.ColorProperty:
                ColorOverride = value;
                break;
            case Material.EmissionProperty:
                EmissionOverride = value;
                break;
            default:
                throw new ArgumentException($"No colour property '{property}'; use {Material.ColorProperty} or {Material.EmissionProperty}.", nameof(property));
        }
    }

    /// <summary>The override of <paramref name="property"/>, or <paramref name="fallback"/> when the block does not set it.</summary>
    public Color GetColor(string property, Color fallback = default) => property switch
    {
        Material.ColorProperty => ColorOverride ?? fallback,
        Material.EmissionProperty => EmissionOverride ?? fallback,
        _ => fallback,
    };

    public void Clear()
    {
        ColorOverride = null;
        EmissionOverride = null;
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        ColorOverride = other.ColorOverride;
        EmissionOverride = other.EmissionOverride;
    }
}
