using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>Something drawn in a rect: an image or a text. Hit by pointers when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop at this graphic (and reach the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by controls (pressed, hovered, disabled looks); the authored <see cref="Color"/> stays untouched.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Colour with the alpha channel replaced, the usual fade.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    /// <summary>True when a world point (window pixels, y up) falls inside the rect.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Adds this graphic's triangles to the draw list.</summary>
    internal abstract void Emit(UiDrawList list, in UiDrawContext context);
}
