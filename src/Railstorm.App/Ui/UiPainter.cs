/*
 * Draws one frame of the interface on top of whatever Raylib has already queued. Draw fetches the
 * command list, picks the font size, replays the commands in order and finally adds the held
 * joysticks, so these lie over everything else. Depth testing is off, so order alone decides what
 * covers what. Texture ids come from a cache and glyphs from one atlas per font, loaded when its
 * first text is drawn. Everything here needs the thread and lifetime of Raylib's graphics context,
 * including Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Color = Railstorm.Engine.Color;
using EngineFont = Railstorm.Engine.Ui.Font;

namespace Railstorm.App.Ui;

/// <summary>Turns the UI system's draw list into Raylib triangles, with text from the font atlases and scissor clips.</summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Must stay a multiple of 3, or a batch boundary would cut a triangle in two.
    /// </summary>
    private const int MaxVerticesPerBatch = 3000;

    private readonly UiTextureCache _textures = new();
    private readonly Dictionary<EngineFont, UiFontAtlas> _fonts = new();
    private readonly List<FloatingJoystick> _joysticks = new();
    /// <summary>
    /// Zero until the first ChooseFontSize; afterwards the size requested for each atlas in _fonts.
    /// An atlas that fell back to the built-in font keeps its own size.
    /// </summary>
    private int _fontPixelSize;
    private int _frame;

    public void Draw(Runtime runtime)
    {
        _frame++;
        var ui = runtime.FindSystem<UiSystem>();
        // State applies when a batch is submitted, not when it is queued, so earlier geometry is
        // flushed before culling and depth change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        if (ui is not null)
        {
            var list = ui.BuildDrawList();
            // Comes before any text is queued, because it may dispose atlases whose textures
            // queued glyphs would still refer to.
            ChooseFontSize(ui);
            DrawList(runtime, list);
        }
        DrawJoysticks(runtime);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    // Rasterise near the size most labels reach on screen; reload only when the window scale moves a lot.
    private void ChooseFontSize(UiSystem ui)
    {
        float scale = 0.5f;
        if (ui.Canvases.Count > 0) scale = ui.Canvases[0].ScaleFactor;
        // Only the first canvas counts: a scale of 0.5 gives 64, 1.0 gives 96 and 1.5 gives 128.
        int wanted = scale <= 0.6f ? 64 : scale <= 1.1f ? 96 : 128;
        if (wanted == _fontPixelSize) return;
        _fontPixelSize = wanted;
        foreach (var atlas in _fonts.Values) atlas.Dispose();
        _fonts.Clear();
    }

    private void DrawList(Runtime runtime, UiDrawList list)
    {
        bool clipped = false;
        Engine.Ui.Rect clip = default;
        var vertices = list.VertexBuffer;
        var commands = list.Commands;
        for (int c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            // Scissor changes flush Raylib's batch, so neighbouring commands with the same clip
            // share one scissor. The rectangle is compared only for clipped commands.
            if (cmd.Clipped != clipped || (cmd.Clipped && cmd.Clip != clip))
            {
                if (clipped) Raylib.EndScissorMode();
                clipped = cmd.Clipped;
                clip = cmd.Clip;
                if (clipped)
                {
                    int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
                    // Rounds outwards so partly covered edge pixels survive: X 10.4 to XMax 20.2
                    // becomes x 10, width 11. An inverted clip gets size zero.
                    Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
                }
            }
            if (cmd.Kind == UiDrawKind.Text) DrawText(runtime, cmd);
            else DrawTriangles(cmd.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(cmd.Texture), vertices, cmd.FirstVertex, cmd.VertexCount);
        }
        if (clipped) Raylib.EndScissorMode();
    }

    // Raylib's batch keeps a texture only across quads (a change of mode falls back to the default texture),
    // so each triangle goes in as a quad whose last corner repeats, as Raylib's own textured triangles do.
    private static void DrawTriangles(uint texture, List<UiVertex> vertices, int first, int count)
    {
        // Drops a trailing incomplete triangle: a count of 7 draws 6 vertices.
        int end = first + count - count % 3;
        for (int start = first; start < end; start += MaxVerticesPerBatch)
        {
            int n = Math.Min(MaxVerticesPerBatch, end - start);
            // Room is reserved before Begin for the repeated corners too: 3000 vertices are 1000
            // triangles, hence 4000 quad corners.
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < start + n; i += 3)
            {
                Corner(vertices[i]);
                Corner(vertices[i + 1]);
                Corner(vertices[i + 2]);
                Corner(vertices[i + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Colour and texture coordinate go first, since Vertex2f stores the vertex with whatever
    /// values are current.
    /// </summary>
    private static void Corner(in UiVertex v)
    {
        Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void DrawText(Runtime runtime, in UiDrawCommand cmd)
    {
        var text = cmd.Text!;
        var glyphs = text.Glyphs;
        if (glyphs.Count == 0) return;
        var font = text.ResolvedFont;
        if (!_fonts.TryGetValue(font, out var atlas))
        {
            atlas = UiFontAtlas.Load(runtime, font, _fontPixelSize == 0 ? 64 : _fontPixelSize);
            _fonts[font] = atlas;
        }
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        var m = cmd.Matrix;
        // Raylib rasterises so that ascender to descender spans the pixel size, not the em.
        float lineUnits = (font.Ascender - font.Descender) / font.UnitsPerEm;
        int drawn = 0;
        Rlgl.CheckRenderBatchLimit(Math.Min(glyphs.Count, 1000) * 4);
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Sprite >= 0 || !atlas.TryGlyph(g.CodePoint, out var src, out float ox, out float oy)) continue;
            // Counts glyphs actually emitted, not the loop index, so skipped ones use up no room.
            // After each 1000 the quads are closed and space for another 4000 corners is reserved.
            if (drawn > 0 && drawn % 1000 == 0)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(4000);
                Rlgl.SetTexture(atlas.TextureId);
                Rlgl.Begin((int)DrawMode.Quads);
            }
            drawn++;
            // Atlas pixels to layout units: size 20 with lineUnits 1.2 and a 96 pixel atlas gives
            // 0.25.
            float k = g.Size * lineUnits / atlas.PixelSize;
            // Layout y grows upwards while atlas y grows downwards, hence the subtractions here
            // and v0 at the top edge. The offsets and source size already include the glyph
            // padding.
            float left = g.X + ox * k, top = g.Top - oy * k;
            float right = left + src.Width * k, bottom = top - src.Height * k;
            var color = text.GlyphColor(g, cmd.Tint);
            byte r = color.R8, gg = color.G8, b = color.B8, a = color.A8;
            var p0 = Vector2.Transform(new Vector2(left, top), m);
            var p1 = Vector2.Transform(new Vector2(left, bottom), m);
            var p2 = Vector2.Transform(new Vector2(right, bottom), m);
            var p3 = Vector2.Transform(new Vector2(right, top), m);
            float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + src.Width) / tw, v1 = (src.Y + src.Height) / th;
            Vertex(p0, u0, v0, r, gg, b, a);
            Vertex(p1, u0, v1, r, gg, b, a);
            Vertex(p2, u1, v1, r, gg, b, a);
            Vertex(p3, u1, v0, r, gg, b, a);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // The stick is drawn where the finger holds it: a ring for its range and a knob at the finger.
    private void DrawJoysticks(Runtime runtime)
    {
        // The first Draw sees frame 1 and scans at once, then every 30 frames. Sticks may die
        // between scans, hence the IsAlive test below.
        if (_frame % 30 == 1)
        {
            _joysticks.Clear();
            runtime.Scenes.FindAll(_joysticks);
        }
        foreach (var stick in _joysticks)
        {
            // A mouse aims by dragging the view itself: the stick is only drawn under a finger.
            if (!stick.IsAlive() || !stick.IsActiveAndEnabled || !stick.IsHeld || stick.IsHeldByMouse) continue;
            float range = stick.RangePixels;
            Raylib.DrawCircleV(stick.BasePosition, range, ToRaylib(new Color(1f, 1f, 1f, 0.12f)));
            // The ring's 4 pixels lie inside the range: a range of 100 draws it from 96 to 100,
            // with a knob of radius 42.
            Raylib.DrawRing(stick.BasePosition, range - 4f, range, 0f, 360f, 64, ToRaylib(new Color(1f, 1f, 1f, 0.5f)));
            Raylib.DrawCircleV(stick.HandlePosition, range * 0.42f, ToRaylib(new Color(1f, 1f, 1f, 0.6f)));
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _textures.Dispose();
        foreach (var atlas in _fonts.Values) atlas.Dispose();
        _fonts.Clear();
    }
}
