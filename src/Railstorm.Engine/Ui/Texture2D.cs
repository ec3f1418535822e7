namespace Railstorm.Engine.Ui;

/// <summary>
/// An RGBA image in memory (rows top to bottom, 4 bytes a pixel), made in code. The renderer uploads it once and
/// again whenever <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' of {width} x {height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel bytes, RGBA, row 0 at the top. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering (smooth) or nearest (pixel art).</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} x {Height}.");
        return (y * Width + x) * 4;
    }
}
