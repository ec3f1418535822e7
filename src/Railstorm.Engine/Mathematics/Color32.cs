namespace Railstorm.Engine;

/// <summary>
/// A colour of four byte channels, as the GPU takes a vertex colour: a quarter of a <see cref="Color"/>'s size, which
/// is what a mesh stores per vertex.
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>The nearest bytes, as <see cref="Color.R8"/> and the others round.</summary>
    public static Color32 From(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>RGBA bytes in memory order.</summary>
    public uint Packed => (uint)(R | G << 8 | B << 16 | A << 24);

    public static implicit operator Color(Color32 c) => c.ToColor();
}
