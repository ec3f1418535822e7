using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// What there is to draw in a runtime: cameras, lights, renderers, particle effects, virtual cameras, the static
/// batches and the <see cref="RenderSettings"/>. Drives the main camera from the virtual cameras after LateUpdate
/// and keeps the static batches current at the end of each frame. The app asks it for what a camera sees.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly RenderSet<Camera> _cameras = new();
    private readonly RenderSet<Light> _lights = new();
    private readonly RenderSet<MeshRenderer> _meshes = new();
    private readonly RenderSet<LineRenderer> _lines = new();
    private readonly RenderSet<SpriteRenderer> _sprites = new();
    private readonly RenderSet<ParticleSystem> _particles = new();
    private readonly RenderSet<VirtualCamera> _virtualCameras = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _cut = new();
    private readonly StaticBatcher _batcher = new();

    /// <summary>A static renderer that changes this many frames in a row leaves the batches.</summary>
    public const int MaxStaticChangeStreak = 30;

    /// <summary>
    /// A static mesh this big (merged scenery, a whole track) is not batched (it would be copied again whenever
    /// anything else in its cell changed) but cut into ground cells of its own, drawn only where the camera looks.
    /// </summary>
    public const int OwnBatchVertices = 8192;

    public RenderSettings Settings { get; } = new();

    /// <summary>Set by whatever draws this world (the window's renderer): work only a drawing needs is skipped until then.</summary>
    public bool IsDrawn { get; set; }

    public IReadOnlyList<Camera> Cameras => _cameras.Items;
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes.Items;
    public IReadOnlyList<LineRenderer> Lines => _lines.Items;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles.Items;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras.Items;

    /// <summary>Mesh renderers drawn one by one (not in a static batch), as of the last refresh.</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;

    /// <summary>Static renderers too big to batch, drawn as cells of their mesh, as of the last refresh.</summary>
    public IReadOnlyList<MeshRenderer> CutRenderers => _cut;

    public IReadOnlyList<StaticBatch> StaticBatches => _batcher.Batches;

    /// <summary>Edge of the square ground cells static scenery is merged by.</summary>
    public float StaticCellSize
    {
        get => _batcher.CellSize;
        set => _batcher.CellSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Cells need a positive size.");
    }

    /// <summary>Bumped whenever a static batch was rebuilt.</summary>
    public int StaticBatchVersion => _batcher.Version;

    public int StaticRebuildCount => _batcher.RebuildCount;

    public Camera? MainCamera
    {
        get
        {
            var items = _cameras.Items;
            Camera? first = null;
            for (int i = 0; i < items.Count; i++)
            {
                // Keep the earliest enabled: the set reorders on removal, so compare instance ids.
                if (items[i].CompareTag(Camera.MainCameraTag) && (first is null || items[i].InstanceId < first.InstanceId)) first = items[i];
            }
            return first;
        }
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var light in _lights.Items)
            {
                if (light.Type == LightType.Directional && (best is null || light.Intensity > best.Intensity)) best = light;
            }
            return best;
        }
    }

    /// <summary>The enabled cameras in drawing order (depth, then age).</summary>
    public void GetCamerasInOrder(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_cameras.Items);
        results.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
    }

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Light light) => _lights.Add(light);
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(LineRenderer line) => _lines.Add(line);
    internal void Remove(LineRenderer line) => _lines.Remove(line);
    internal void Add(SpriteRenderer sprite) => _sprites.Add(sprite);
    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);
    internal void Add(ParticleSystem particles) => _particles.Add(particles);
    internal void Remove(ParticleSystem particles) => _particles.Remove(particles);
    internal void Add(VirtualCamera camera) => _virtualCameras.Add(camera);
    internal void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);
    internal void Add(MeshRenderer renderer) => _meshes.Add(renderer);

    internal void Remove(MeshRenderer renderer)
    {
        _meshes.Remove(renderer);
        _batcher.Remove(renderer);
    }

    protected override void OnAttached() => Runtime.Scenes.SceneBuilding += _ => Settings.Reset();

    protected override void OnLateFrame()
    {
        if (_virtualCameras.Count == 0) return;
        var main = MainCamera;
        if (main is null) return;
        var brain = main.GetComponent<CameraBrain>() ?? main.GameObject.AddComponent<CameraBrain>();
        if (!brain.IsActiveAndEnabled) return;
        var time = Runtime.Time;
        brain.Drive(_virtualCameras.Items, time.DeltaTime, time.UnscaledDeltaTime);
    }

    // Headless, nothing reads the batches: merging copies of meshes nobody draws would only cost time and memory.
    protected override void OnEndOfFrame()
    {
        if (IsDrawn) Refresh();
    }

    /// <summary>Sorts mesh renderers into static batches and single draws and rebuilds the batches that changed.</summary>
    public void Refresh()
    {
        _dynamic.Clear();
        _cut.Clear();
        var items = _meshes.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            bool batched = r.GameObject.IsStatic && r.Mesh is not null && !r.StaticDemoted && r.Mesh.VertexCount < OwnBatchVertices;
            if (batched)
            {
                if (!r.InStaticBatch)
                {
                    _batcher.Add(r);
                }
                else if (r.BatchedState != r.CurrentState())
                {
                    if (++r.StaticChangeStreak >= MaxStaticChangeStreak)
                    {
                        // Rebuilding a cell every frame costs far more than one draw call.
                        r.StaticDemoted = true;
                        _batcher.Remove(r);
                        _dynamic.Add(r);
                        Log.Warning($"'{r.GameObject.Name}' is marked static but changes every frame; it is drawn on its own from now on.");
                        continue;
                    }
                    _batcher.Changed(r);
                }
                else
                {
                    r.StaticChangeStreak = 0;
                }
            }
            else
            {
                if (r.InStaticBatch) _batcher.Remove(r);
                if (r.Mesh is null) continue;
                if (r.GameObject.IsStatic && !r.StaticDemoted) _cut.Add(r);
                else _dynamic.Add(r);
            }
        }
        _batcher.RebuildDirty();
    }

    /// <summary>
    /// Cuts the big static meshes registered now into their cells (see <see cref="OwnBatchVertices"/>), which a camera
    /// would otherwise do in the frame that first sees them: a loading screen's spare time. Cuts are shared by every
    /// renderer that draws the same mesh the same way, so a scene built later from those meshes finds them made.
    /// </summary>
    public void PrepareCuts()
    {
        // Headless, nothing will ever draw the cells.
        if (!IsDrawn) return;
        Refresh();
        for (int i = 0; i < _cut.Count; i++) EnsureCut(_cut[i]);
    }

    private static void EnsureCut(MeshRenderer r)
    {
        var state = r.CurrentState();
        if (r.Pieces is not null && r.PiecesState == state) return;
        r.Pieces = StaticPieces.For(r);
        r.PiecesState = state;
    }

    /// <summary>
    /// What <paramref name="camera"/> sees: the static batches and single renderers on its layers whose boxes touch
    /// its view. Lists are cleared first.
    /// </summary>
    public void CollectVisible(Camera camera, List<StaticBatch> batches, List<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(batches);
        ArgumentNullException.ThrowIfNull(renderers);
        batches.Clear();
        renderers.Clear();
        if (!IsDrawn)
        {
            // Whoever asks what a camera sees draws the world: sort what the frames before left unsorted.
            IsDrawn = true;
            Refresh();
        }
        // Past the end of the fog everything is fog-coloured against a fog-coloured horizon: nothing there shows.
        float far = Settings.Fog ? MathF.Min(camera.FarClipPlane, MathF.Max(Settings.FogEndDistance, camera.NearClipPlane * 2f)) : camera.FarClipPlane;
        var frustum = new Frustum(camera.WorldToCameraMatrix * Camera.Perspective(camera.ActiveFieldOfView, camera.Aspect, camera.NearClipPlane, far));
        int mask = camera.CullingMask;
        var all = _batcher.Batches;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if ((mask & (1 << b.Layer)) != 0 && frustum.Intersects(b.BoundsMin, b.BoundsMax)) batches.Add(b);
        }
        for (int i = 0; i < _cut.Count; i++)
        {
            var r = _cut[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            // Cut when first seen, not when built: headless runs never pay for it.
            EnsureCut(r);
            var pieces = r.Pieces!.Pieces;
            for (int k = 0; k < pieces.Length; k++)
            {
                var piece = pieces[k];
                if (frustum.Intersects(piece.BoundsMin, piece.BoundsMax)) batches.Add(piece);
            }
        }
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var r = _dynamic[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            r.GetWorldBounds(out var min, out var max);
            if (frustum.Intersects(min, max)) renderers.Add(r);
        }
    }

    /// <summary>True when the box is on <paramref name="layer"/> of the camera's mask and touches its view.</summary>
    public static bool IsVisible(Camera camera, int layer, Vector3 min, Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return (camera.CullingMask & (1 << layer)) != 0 && new Frustum(camera.ViewProjectionMatrix).Intersects(min, max);
    }
}
