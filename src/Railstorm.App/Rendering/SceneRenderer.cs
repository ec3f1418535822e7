using System.Numerics;
using Raylib_cs;
using Railstorm.App.Ui;
using Railstorm.Engine;
using EngineColor = Railstorm.Engine.Color;
using EngineCamera = Railstorm.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace Railstorm.App.Rendering;

/// <summary>
/// Draws the 3D world of a runtime: every enabled camera in depth order, each with its clear, its layers, the static
/// batches and single renderers it can see (solid ones front to back, then see-through ones back to front), then particles,
/// lines and world sprites. The UI is drawn after all cameras by the UI renderer. The engine is left-handed (+Z forward); its own projection puts +X on the screen's right, which makes
/// front faces wind clockwise on screen, so the GL cull side is flipped while the world is drawn.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly RlColor s_noCamera = new(24, 26, 32, 255);

    private readonly LitShader _shader = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly UiTextureCache _textures = new();
    private readonly List<(float Distance, SpriteRenderer Sprite)> _spriteOrder = new();
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<(float Distance, MeshRenderer Renderer, int Slot)> _transparent = new();
    private readonly List<(float Distance, StaticBatch? Batch, MeshRenderer? Renderer)> _opaque = new();

    /// <summary>Draw calls of the last frame (meshes and immediate batches), for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh vertices drawn in the last frame.</summary>
    public int Vertices { get; private set; }

    public void Render(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        DrawCalls = 0;
        Vertices = 0;
        // Made here if no renderer asked for it yet (a loading screen of interface only), so that it knows from the
        // first frame that it is drawn.
        var world = runtime.GetSystem<RenderWorld>();
        world.IsDrawn = true;
        if (world.Cameras.Count == 0)
        {
            Raylib.ClearBackground(s_noCamera);
            _meshes.EndFrame();
            _textures.EndFrame();
            return;
        }
        world.GetCamerasInOrder(_cameras);
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i], i);
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    private void DrawCamera(RenderWorld world, EngineCamera camera, int order)
    {
        var settings = world.Settings;
        // Once for both the depth clear's box and the draws.
        world.CollectVisible(camera, _batches, _renderers);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                DrawSky(camera, settings);
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepth(world, camera, order);
                break;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var light = world.MainLight;
        var lightDirection = light is not null ? light.Transform.Forward : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        var lightColor = light is not null ? ToVector(light.Color) * light.Intensity : Vector3.Zero;
        var fogRange = settings.Fog ? new Vector2(settings.FogStartDistance, MathF.Max(settings.FogEndDistance, settings.FogStartDistance + 0.01f)) : Vector2.Zero;
        _shader.SetScene(lightDirection, lightColor, ToVector(settings.AmbientLight), ToVector(settings.FogColor), fogRange, camera.Transform.Position);

        DrawOpaque(camera);
        DrawTransparent();

        Rlgl.DisableBackfaceCulling();
        EffectsDrawer.DrawParticles(world, camera, lightDirection, lightColor, ToVector(settings.AmbientLight), _textures);
        EffectsDrawer.DrawLines(world, camera);
        EffectsDrawer.DrawSprites(world, camera, _textures, _spriteOrder);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Clears depth for a camera drawn over the others (the weapon). glClear honours the colour mask, so with colour
    /// writes off only depth is cleared; but software GL pays for such a clear about as much as for shading the whole
    /// screen, so only the screen box of what this camera is about to draw is cleared (all of it when that box is
    /// not known, or when a later camera that clears nothing could see the rest).
    /// </summary>
    private void ClearDepth(RenderWorld world, EngineCamera camera, int order)
    {
        Rlgl.DrawRenderBatchActive();
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        bool boxed = !ClearsNothingLater(order) && TryScreenBox(world, camera, out x0, out y0, out x1, out y1);
        if (boxed)
        {
            // Nothing to draw: nothing to clear.
            if (x1 <= x0 || y1 <= y0) return;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        if (boxed) Rlgl.DisableScissorTest();
    }

    private bool ClearsNothingLater(int order)
    {
        for (int i = order + 1; i < _cameras.Count; i++)
        {
            var flags = _cameras[i].ClearFlags;
            if (flags == CameraClearFlags.Nothing) return true;
            if (flags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return false;
        }
        return false;
    }

    /// <summary>
    /// The window pixels (from the bottom left, end exclusive) that what <paramref name="camera"/> draws can touch:
    /// the boxes of its visible batches and renderers (collected for it already) and the extent of its particles, lines
    /// and sprites, projected. False when a box reaches behind the near plane, where projecting its corners says nothing.
    /// </summary>
    private bool TryScreenBox(RenderWorld world, EngineCamera camera, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var box = new ScreenBox(camera);
        foreach (var batch in _batches) box.Add(batch.BoundsMin, batch.BoundsMax);
        foreach (var r in _renderers)
        {
            r.GetWorldBounds(out var min, out var max);
            box.Add(min, max);
        }
        int mask = camera.CullingMask;
        // Indexed: a foreach over the read-only lists would allocate an enumerator every frame.
        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            // A billboard reaches 0.65 of the size from its centre, a cube 0.87.
            foreach (ref readonly var p in ps.Particles) box.Add(ps.WorldPositionOf(p), ps.SizeOf(p));
        }
        var lines = world.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.PositionCount < 2 || (mask & (1 << line.GameObject.Layer)) == 0) continue;
            float width = MathF.Max(MathF.Abs(line.StartWidth), MathF.Abs(line.EndWidth));
            for (int i = 0; i < line.PositionCount; i++) box.Add(line.GetWorldPosition(i), width);
        }
        var sprites = world.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.FillAmount <= 0f || (mask & (1 << sprite.GameObject.Layer)) == 0) continue;
            sprite.GetWorldBounds(out var min, out var max);
            // As the sprite pass culls them.
            if (RenderWorld.IsVisible(camera, sprite.GameObject.Layer, min, max)) box.Add(min, max);
        }
        if (box.BehindNearPlane) return false;
        if (box.Empty) return true;
        // A pixel of margin for rounding; the box may reach past the window.
        x0 = Math.Clamp((int)MathF.Floor(box.Min.X) - 1, 0, camera.PixelWidth);
        y0 = Math.Clamp((int)MathF.Floor(box.Min.Y) - 1, 0, camera.PixelHeight);
        x1 = Math.Clamp((int)MathF.Ceiling(box.Max.X) + 1, 0, camera.PixelWidth);
        y1 = Math.Clamp((int)MathF.Ceiling(box.Max.Y) + 1, 0, camera.PixelHeight);
        return true;
    }

    /// <summary>The screen rectangle of world boxes seen by one camera.</summary>
    private struct ScreenBox(EngineCamera camera)
    {
        public Vector2 Min = new(float.PositiveInfinity);
        public Vector2 Max = new(float.NegativeInfinity);
        public bool BehindNearPlane;

        public readonly bool Empty => Min.X > Max.X;

        public void Add(Vector3 centre, float reach) => Add(centre - new Vector3(reach), centre + new Vector3(reach));

        public void Add(Vector3 min, Vector3 max)
        {
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
                var screen = camera.WorldToScreenPoint(corner);
                if (!(screen.Z > camera.NearClipPlane)) BehindNearPlane = true;
                Min = Vector2.Min(Min, new Vector2(screen.X, screen.Y));
                Max = Vector2.Max(Max, new Vector2(screen.X, screen.Y));
            }
        }
    }

    /// <summary>
    /// Solid batches and renderers from the nearest to the farthest (by the centre of their boxes), so software GL's
    /// early depth test turns away the fragments of whatever they hide: the big ground cells, whose centres lie far
    /// off, come after what stands on them. Depth decides what shows, so the picture does not depend on the order.
    /// </summary>
    private void DrawOpaque(EngineCamera camera)
    {
        var eye = camera.Transform.Position;
        _opaque.Clear();
        foreach (var batch in _batches)
        {
            if (!batch.Transparent) _opaque.Add((Vector3.DistanceSquared(eye, (batch.BoundsMin + batch.BoundsMax) * 0.5f), batch, null));
        }
        foreach (var r in _renderers)
        {
            r.GetWorldBounds(out var min, out var max);
            _opaque.Add((Vector3.DistanceSquared(eye, (min + max) * 0.5f), null, r));
        }
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        _transparent.Clear();
        foreach (var (_, batch, r) in _opaque)
        {
            if (batch is not null)
            {
                _shader.SetSurface(RlColor.White, ToVector(batch.EmissionColor));
                DrawParts(_meshes.Get(batch.Mesh, lasting: true), Matrix4x4.Identity, -1);
                continue;
            }
            var parts = _meshes.Get(r!.Mesh!);
            var model = Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix);
            for (int s = 0; s < parts.Length; s++)
            {
                int slot = Math.Min(s, r.MaterialCount - 1);
                if (r.GetSharedMaterial(slot).Transparent)
                {
                    _transparent.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r, s));
                    continue;
                }
                _shader.SetSurface(ToRl(r.GetDrawColor(slot)), ToVector(r.GetDrawEmission(slot)));
                DrawParts(parts, model, s);
            }
        }
    }

    /// <summary>See-through static batches, then see-through renderers from the farthest to the nearest, without writing depth.</summary>
    private void DrawTransparent()
    {
        bool any = _transparent.Count > 0;
        foreach (var batch in _batches) any |= batch.Transparent;
        if (!any) return;
        Rlgl.DisableDepthMask();
        foreach (var batch in _batches)
        {
            if (!batch.Transparent) continue;
            _shader.SetSurface(RlColor.White, ToVector(batch.EmissionColor));
            DrawParts(_meshes.Get(batch.Mesh, lasting: true), Matrix4x4.Identity, -1);
        }
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, r, s) in _transparent)
        {
            int slot = Math.Min(s, r.MaterialCount - 1);
            _shader.SetSurface(ToRl(r.GetDrawColor(slot)), ToVector(r.GetDrawEmission(slot)));
            DrawParts(_meshes.Get(r.Mesh!), Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), s);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParts(Raylib_cs.Mesh[] parts, Matrix4x4 model, int only)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (only >= 0 && i != only) continue;
            if (parts[i].VaoId == 0) continue;
            Raylib.DrawMesh(parts[i], _shader.Material, model);
            DrawCalls++;
            Vertices += parts[i].VertexCount;
        }
    }

    /// <summary>The background colour at the top fading to the horizon (the fog colour when there is fog).</summary>
    private static void DrawSky(EngineCamera camera, RenderSettings settings)
    {
        var top = camera.BackgroundColor;
        var horizon = settings.Fog ? settings.FogColor : EngineColor.Lerp(top, EngineColor.White, 0.35f);
        Raylib.ClearBackground(ToRl(horizon));
        var flat = camera.Transform.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        var far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClipPlane * 0.5f;
        var screen = camera.WorldToScreenPoint(far);
        int height = camera.PixelHeight;
        // Screen points count from the bottom; Raylib's 2D from the top.
        int horizonY = Math.Clamp((int)(height - screen.Y), 0, height);
        if (horizonY > 0) Raylib.DrawRectangleGradientV(0, 0, camera.PixelWidth, horizonY, ToRl(top), ToRl(horizon));
    }

    internal static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    internal static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _shader.Dispose();
    }
}
