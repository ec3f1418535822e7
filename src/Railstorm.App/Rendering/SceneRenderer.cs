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
        for (int i = 0; i < _cameras.Count;)
        {
            int end = StackEnd(i);
            DrawStack(world, i, end);
            i = end;
        }
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    /// <summary>
    /// The front of the depth buffer each camera drawn over the others gets, the later the nearer. A perspective
    /// camera's depth is far from linear: the world reaches this first 64th only within about 2 % beyond its near plane.
    /// </summary>
    private const double OverlayDepthSlice = 1.0 / 64;

    [Flags]
    private enum Pass
    {
        Clear = 1,
        Opaque = 2,
        Rest = 4,
        All = Clear | Opaque | Rest,
    }

    /// <summary>
    /// Past the camera at <paramref name="from"/>, the run of cameras that clear only depth (a weapon over the world),
    /// drawn as one stack; a camera that clears nothing after such a run would see their depths, so that run is not
    /// stacked.
    /// </summary>
    private int StackEnd(int from)
    {
        int end = from + 1;
        if (!GlDepthRange.Available) return end;
        while (end < _cameras.Count && _cameras[end].ClearFlags == CameraClearFlags.Depth) end++;
        if (end < _cameras.Count && _cameras[end].ClearFlags == CameraClearFlags.Nothing) return from + 1;
        return end;
    }

    /// <summary>
    /// A camera and those drawn over it by clearing depth only. Instead of that clear (software GL pays for a clear
    /// behind a colour mask about as much as for shading the whole screen), each of those draws into a thin slice at
    /// the front of the depth buffer, and its solid parts go first: the world's fragments behind the weapon then fail
    /// the depth test instead of being shaded and painted over. The first camera keeps the whole range, so the world
    /// writes the same depths as ever. See-through parts and effects keep their order, after the world.
    /// </summary>
    private void DrawStack(RenderWorld world, int from, int end)
    {
        int overlays = end - from - 1;
        if (overlays == 0)
        {
            DrawCamera(world, _cameras[from], Pass.All);
            return;
        }
        DrawCamera(world, _cameras[from], Pass.Clear);
        for (int j = end - 1; j > from; j--)
        {
            SetOverlayRange(end - 1 - j);
            DrawCamera(world, _cameras[j], Pass.Opaque);
        }
        GlDepthRange.Set(0.0, 1.0);
        DrawCamera(world, _cameras[from], Pass.Opaque | Pass.Rest);
        for (int j = from + 1; j < end; j++)
        {
            SetOverlayRange(end - 1 - j);
            DrawCamera(world, _cameras[j], Pass.Rest);
        }
        GlDepthRange.Set(0.0, 1.0);
    }

    /// <summary>The slice of the overlay <paramref name="fromTop"/> cameras below the topmost.</summary>
    private static void SetOverlayRange(int fromTop) => GlDepthRange.Set(fromTop * OverlayDepthSlice, (fromTop + 1) * OverlayDepthSlice);

    private void DrawCamera(RenderWorld world, EngineCamera camera, Pass pass)
    {
        var settings = world.Settings;
        if ((pass & Pass.Clear) != 0)
        {
            switch (camera.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                    DrawSky(camera, settings);
                    break;
                case CameraClearFlags.SolidColor:
                    Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                    break;
                case CameraClearFlags.Depth:
                    // glClear honours the colour mask: with colour writes off only depth is cleared.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }
        }
        if ((pass & (Pass.Opaque | Pass.Rest)) == 0) return;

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

        world.CollectVisible(camera, _batches, _renderers);
        DrawOpaque(camera, draw: (pass & Pass.Opaque) != 0);
        if ((pass & Pass.Rest) != 0)
        {
            DrawTransparent();
            Rlgl.DisableBackfaceCulling();
            EffectsDrawer.DrawParticles(world, camera, lightDirection, lightColor, ToVector(settings.AmbientLight), _textures);
            EffectsDrawer.DrawLines(world, camera);
            EffectsDrawer.DrawSprites(world, camera, _textures, _spriteOrder);
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
    }

    /// <summary>
    /// Solid batches and renderers from the nearest to the farthest (by the centre of their boxes), so software GL's
    /// early depth test turns away the fragments of whatever they hide: the big ground cells, whose centres lie far
    /// off, come after what stands on them. Depth decides what shows, so the picture does not depend on the order.
    /// </summary>
    private void DrawOpaque(EngineCamera camera, bool draw)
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
            if (!draw)
            {
                // Only the see-through slots, for a pass that draws them after the solid ones went earlier.
                if (r is not null) CollectTransparent(r, eye);
                continue;
            }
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

    private void CollectTransparent(MeshRenderer r, Vector3 eye)
    {
        int count = _meshes.Get(r.Mesh!).Length;
        for (int s = 0; s < count; s++)
        {
            if (r.GetSharedMaterial(Math.Min(s, r.MaterialCount - 1)).Transparent) _transparent.Add((Vector3.DistanceSquared(eye, r.Transform.Position), r, s));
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
