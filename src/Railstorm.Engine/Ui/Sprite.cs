using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// A region of a texture to draw: the rect in texture pixels (origin top-left), a border for nine-slicing
/// (left, bottom, right, top, in pixels) and the pixels per unit that give its native size.
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite(string name, Texture2D texture, Rect? rect = null, float pixelsPerUnit = ReferencePixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.XMin < 0 || r.YMin < 0 || r.XMax > texture.Width || r.YMax > texture.Height || r.Width <= 0 || r.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' rect {r} does not fit texture '{texture.Name}' of {texture.Width} x {texture.Height}.");
        Name = name;
        Texture = texture;
        Rect = r;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite covering a new texture made from RGBA bytes (rows top to bottom).</summary>
    public static Sprite FromRgba(string name, int width, int height, byte[] rgba, Vector4 border = default) =>
        new(name, new Texture2D(name, width, height, rgba), null, ReferencePixelsPerUnit, border);

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in canvas units when drawn at its native size.</summary>
    public Vector2 NativeSize => Rect.Size * (ReferencePixelsPerUnit / PixelsPerUnit);

    /// <summary>Texture coordinates of the rect: u left to right, v top to bottom.</summary>
    public Vector4 Uv => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);
}
