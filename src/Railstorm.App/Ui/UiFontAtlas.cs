using Raylib_cs;
using Railstorm.Engine;
using EngineFont = Railstorm.Engine.Ui.Font;

namespace Railstorm.App.Ui;

/// <summary>
/// The glyphs of one engine font, rasterised by Raylib from the packaged font file with only the font's code points,
/// at a size chosen for the window's UI scale, with mipmaps so small labels stay smooth.
/// </summary>
internal sealed unsafe class UiFontAtlas : IDisposable
{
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
        if (bytes is not null)
        {
            var codepoints = font.CodePoints.Order().ToArray();
            var loaded = Raylib.LoadFontFromMemory(".ttf", bytes, pixelSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0)
            {
                var texture = loaded.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                loaded.Texture = texture;
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
                // Raylib keeps a CPU image of every glyph besides the atlas; text is drawn from the atlas only.
                for (int i = 0; i < loaded.GlyphCount; i++)
                {
                    Raylib.UnloadImage(loaded.Glyphs[i].Image);
                    loaded.Glyphs[i].Image = default;
                }
                return new UiFontAtlas(loaded, true, pixelSize);
            }
            Log.Warning($"The UI font 'Fonts/{font.Name}' could not be loaded; text uses the built-in font.");
        }
        var fallback = Raylib.GetFontDefault();
        return new UiFontAtlas(fallback, false, fallback.BaseSize);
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
