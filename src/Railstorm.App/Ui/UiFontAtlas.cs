using System.Runtime.InteropServices;
using Raylib_cs;
using Railstorm.Engine;
using EngineFont = Railstorm.Engine.Ui.Font;

namespace Railstorm.App.Ui;

/// <summary>
/// The glyphs of one engine font, rasterised by Raylib from the packaged font file with only the font's code points,
/// at a size chosen for the window's UI scale, with mipmaps so small labels stay smooth. The atlas keeps one byte a
/// pixel, the glyphs' coverage, read as the alpha of white.
/// </summary>
internal sealed unsafe class UiFontAtlas : IDisposable
{
    // Raylib's padding around each glyph of a TrueType atlas, as its own font loader uses.
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _owned;
    private Raylib_cs.Font _font;

    private UiFontAtlas(Raylib_cs.Font font, bool owned, int pixelSize)
    {
        _font = font;
        _owned = owned;
        PixelSize = pixelSize;
        for (int i = 0; i < font.GlyphCount; i++) _glyphIndex[font.Glyphs[i].Value] = i;
    }

    public int PixelSize { get; }
    public uint TextureId => _font.Texture.Id;
    public int TextureWidth => _font.Texture.Width;
    public int TextureHeight => _font.Texture.Height;

    /// <summary>Loads "Fonts/{name}" from the resources; the built-in Raylib font when the file is missing or unreadable.</summary>
    public static UiFontAtlas Load(Runtime runtime, EngineFont font, int pixelSize)
    {
        var bytes = runtime.Resources.LoadBytes($"Fonts/{font.Name}");
        if (bytes is not null && Rasterise(bytes, font.CodePoints.Order().ToArray(), pixelSize) is { } loaded)
            return new UiFontAtlas(loaded, true, pixelSize);
        if (bytes is not null) Log.Warning($"The UI font 'Fonts/{font.Name}' could not be loaded; text uses the built-in font.");
        var fallback = Raylib.GetFontDefault();
        return new UiFontAtlas(fallback, false, fallback.BaseSize);
    }

    // What Raylib's LoadFontFromMemory does, without the copy of every glyph's image it keeps (text is drawn from the
    // atlas only) and with the atlas in one channel: Raylib's own is two, grey (always white) and coverage.
    private static Raylib_cs.Font? Rasterise(byte[] file, int[] codePoints, int pixelSize)
    {
        if (codePoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codePoints)
            glyphs = Raylib.LoadFontData(data, file.Length, pixelSize, points, codePoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, pixelSize, GlyphPadding, 0);
        for (int i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        bool single = TexParameteriv is not null && ToCoverage(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (single)
        {
            // Raylib reads a one-channel texture as grey and opaque; this one is white with the coverage as alpha.
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture.Id);
            TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Raylib_cs.Font
        {
            BaseSize = pixelSize,
            GlyphCount = codePoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (Raylib.IsFontValid(font) && texture.Id != 0) return font;
        Raylib.UnloadFont(font);
        return null;
    }

    /// <summary>Keeps only the coverage of a grey-and-alpha atlas whose grey is white throughout, in place.</summary>
    private static bool ToCoverage(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null) return false;
        if (!KeepCoverage(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2))) return false;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        return true;
    }

    /// <summary>
    /// (grey, alpha) pairs to their alphas, written over the first half; false, with nothing written, unless every
    /// grey is 255 (one channel read as white would then change the picture).
    /// </summary>
    internal static bool KeepCoverage(Span<byte> pairs)
    {
        // Little-endian words of four pairs: the grey bytes are the low byte of each pair.
        var words = MemoryMarshal.Cast<byte, ulong>(pairs);
        for (int i = 0; i < words.Length; i++)
        {
            if ((words[i] & 0x00FF_00FF_00FF_00FFUL) != 0x00FF_00FF_00FF_00FFUL) return false;
        }
        for (int i = words.Length * 8; i < pairs.Length; i += 2)
        {
            if (pairs[i] != 255) return false;
        }
        int pixels = pairs.Length / 2;
        for (int i = 0; i < pixels; i++) pairs[i] = pairs[2 * i + 1];
        return true;
    }

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    // glTexParameteriv is OpenGL 1.0, exported by the system's GL library itself; without it the atlas keeps two channels.
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = FindTexParameteriv();

    private static delegate* unmanaged<int, int, int*, void> FindTexParameteriv()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var address))
            return (delegate* unmanaged<int, int, int*, void>)address;
        return null;
    }

    /// <summary>The atlas rectangle (padding included) and the glyph's offset from its line top, in atlas pixels.</summary>
    public bool TryGlyph(int codePoint, out Rectangle source, out float offsetX, out float offsetY)
    {
        if (!_glyphIndex.TryGetValue(codePoint, out int index) && !_glyphIndex.TryGetValue('?', out index))
        {
            source = default;
            offsetX = offsetY = 0f;
            return false;
        }
        var rec = _font.Recs[index];
        var glyph = _font.Glyphs[index];
        float pad = _font.GlyphPadding;
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        offsetX = glyph.OffsetX - pad;
        offsetY = glyph.OffsetY - pad;
        return true;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _font = default;
    }
}
