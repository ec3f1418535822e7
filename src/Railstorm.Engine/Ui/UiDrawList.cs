using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The UI of a frame as ordered commands over one vertex list, rebuilt in place each frame (no allocation once
/// the lists have grown). Consecutive triangles with the same texture and clip share a command.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> _vertices = new(1024);
    private readonly List<UiDrawCommand> _commands = new(128);

    public IReadOnlyList<UiVertex> Vertices => _vertices;
    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>The vertex list itself, for renderers that read it by span.</summary>
    public List<UiVertex> VertexBuffer => _vertices;

    public void Clear()
    {
        _vertices.Clear();
        _commands.Clear();
    }

    internal void AddQuad(in UiDrawContext ctx, Texture2D? texture, Vector2 min, Vector2 max, Vector4 uv, Color color)
    {
        // uv: u0, v at max.Y (top), u1, v at min.Y (bottom).
        var a = ctx.Map(min.X, min.Y);
        var b = ctx.Map(min.X, max.Y);
        var c = ctx.Map(max.X, max.Y);
        var d = ctx.Map(max.X, min.Y);
        var uvA = new Vector2(uv.X, uv.W);
        var uvB = new Vector2(uv.X, uv.Y);
        var uvC = new Vector2(uv.Z, uv.Y);
        var uvD = new Vector2(uv.Z, uv.W);
        Begin(ctx, texture, 6);
        _vertices.Add(new UiVertex(a, uvA, color));
        _vertices.Add(new UiVertex(b, uvB, color));
        _vertices.Add(new UiVertex(c, uvC, color));
        _vertices.Add(new UiVertex(a, uvA, color));
        _vertices.Add(new UiVertex(c, uvC, color));
        _vertices.Add(new UiVertex(d, uvD, color));
    }

    internal void AddTriangle(in UiDrawContext ctx, Texture2D? texture, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color)
    {
        Begin(ctx, texture, 3);
        _vertices.Add(new UiVertex(ctx.Map(p0.X, p0.Y), uv0, color));
        _vertices.Add(new UiVertex(ctx.Map(p1.X, p1.Y), uv1, color));
        _vertices.Add(new UiVertex(ctx.Map(p2.X, p2.Y), uv2, color));
    }

    internal void AddText(in UiDrawContext ctx, Text text, Color tint)
    {
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Text = text,
            Matrix = ctx.ToScreen,
            Tint = tint,
            FirstVertex = _vertices.Count,
            Clipped = ctx.Clipped,
            Clip = ctx.Clip,
        });
    }

    private void Begin(in UiDrawContext ctx, Texture2D? texture, int vertexCount)
    {
        int last = _commands.Count - 1;
        if (last >= 0)
        {
            var cmd = _commands[last];
            if (cmd.Kind == UiDrawKind.Triangles && cmd.Texture == texture && cmd.Clipped == ctx.Clipped && (!ctx.Clipped || cmd.Clip == ctx.Clip))
            {
                cmd.VertexCount += vertexCount;
                _commands[last] = cmd;
                return;
            }
        }
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Triangles,
            Texture = texture,
            FirstVertex = _vertices.Count,
            VertexCount = vertexCount,
            Clipped = ctx.Clipped,
            Clip = ctx.Clip,
        });
    }
}
