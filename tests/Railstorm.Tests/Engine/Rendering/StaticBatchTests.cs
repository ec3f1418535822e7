/*
 * Checks how the render world merges static renderers into batches, one for each cell of ground
 * and emission colour, and how it cuts a very large static mesh into pieces of its own. Each test
 * places props through Prop, lets the host step so the world takes up the changes, and then reads
 * the batch lists and the running rebuild count. Large meshes are followed through PrepareCuts,
 * which cuts ahead of time, or CollectVisible, which fills a list with what a camera sees. A fresh
 * host and world serve each test, and the constructor marks the world as drawn, without which
 * nothing is merged or cut.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class StaticBatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RenderWorld _world;
    /// <summary>
    /// The two materials differ in emission, which is what splits a cell into separate batches;
    /// plain colour does not, as it is baked into the vertices.
    /// </summary>
    private readonly Material _rock = new("rock", new Color(0.5f, 0.5f, 0.5f));
    private readonly Material _lamp = new("lamp", Color.White, new Color(1f, 0.8f, 0.2f));

    public StaticBatchTests()
    {
        _world = _host.Runtime.GetSystem<RenderWorld>();
        // Without a camera looking, a headless world would skip the merging these tests examine.
        _world.IsDrawn = true;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places a cube with the given material. The static flag is set before the renderer is added,
    /// so the renderer starts out static; tests that need another mesh replace it on the result
    /// before the next step.
    /// </summary>
    private MeshRenderer Prop(Vector3 at, Material material, bool isStatic = true)
    {
        var go = new GameObject("prop") { IsStatic = isStatic };
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Cube;
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Two_thousand_props_merge_into_a_few_batches_per_cell_and_emission()
    {
        _world.StaticCellSize = 64f;
        // The fixed seed gives the same layout on each run. Next leaves out its upper bound, so X
        // runs from 0 to 127 and Z from 0 to 63, which covers just two cells.
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++) Prop(new Vector3(rng.Next(0, 128), 0, rng.Next(0, 64)), i % 10 == 0 ? _lamp : _rock);
        var mover = Prop(new Vector3(5, 0, 5), _rock, isStatic: false);
        _host.Step();

        // Two cells of 64 m, two emissions each.
        Assert.Equal(4, _world.StaticBatches.Count);
        Assert.Equal(2000, _world.StaticBatches.Sum(b => b.MemberCount));
        Assert.Equal(2000 * PrimitiveMeshes.Cube.VertexCount, _world.StaticBatches.Sum(b => b.Mesh.VertexCount));
        // The prop that isn't static must be missing from the member count above and be listed
        // here instead.
        Assert.Equal([mover], _world.DynamicRenderers);
        var glowing = _world.StaticBatches.Where(b => b.EmissionColor == _lamp.EmissionColor).ToList();
        Assert.Equal(2, glowing.Count);
        // One prop in ten carries the lamp, 200 of 2000, divided between the two cells.
        Assert.Equal(200, glowing.Sum(b => b.MemberCount));
    }

    [Fact]
    public void Only_a_changed_cell_is_rebuilt_and_colours_are_baked()
    {
        var a = Prop(new Vector3(1, 0, 1), _rock);
        Prop(new Vector3(100, 0, 1), _rock);
        _host.Step();
        // Counts are compared with this one, taken after the first merge, so the test doesn't
        // depend on how many rebuilds that took.
        int rebuilds = _world.StaticRebuildCount;
        // Five steps without a change must cost no rebuild.
        _host.Step(5);
        Assert.Equal(rebuilds, _world.StaticRebuildCount);

        // The two props stand 99 m apart in different cells, and this move stays within the first,
        // so one rebuild is due.
        a.Transform.Position = new Vector3(2, 0, 1);
        _host.Step();
        Assert.Equal(rebuilds + 1, _world.StaticRebuildCount);

        var block = new MaterialPropertyBlock();
        // The block's colour takes the place of the material's for this renderer, and as colours
        // are baked into the vertices, the cell must be merged again to show it.
        block.SetColor(Material.ColorProperty, Color.Red);
        a.SetPropertyBlock(block);
        _host.Step();
        Assert.Equal(rebuilds + 2, _world.StaticRebuildCount);
        var cell = _world.StaticBatches.Single(b => b.BoundsMin.X < 10);
        Assert.Equal(Color.Red, cell.Mesh.Colors[0]);

        // The material is shared by both props, so both cells are rebuilt: 2 earlier rebuilds and
        // 2 more make 4. The cell whose prop has its own colour counts as well.
        _rock.Color = Color.Green;
        _host.Step();
        Assert.Equal(rebuilds + 4, _world.StaticRebuildCount);
    }

    [Fact]
    public void Cuts_prepared_ahead_from_a_stand_in_are_the_ones_a_later_renderer_of_the_same_mesh_draws()
    {
        var builder = new MeshBuilder();
        // Adds cubes until the mesh reaches the size from which a static mesh is cut on its own
        // instead of being merged with its neighbours.
        for (int i = 0; builder.VertexCount < RenderWorld.OwnBatchVertices; i++) builder.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(i + 1, 0, 10), Color.White);
        var mesh = builder.ToMesh("land");
        var standIn = Prop(Vector3.Zero, _rock);
        standIn.Mesh = mesh;
        // Headless, where nothing draws, there is nothing to prepare.
        _world.IsDrawn = false;
        _world.PrepareCuts();
        Assert.Null(standIn.Pieces);
        _world.IsDrawn = true;
        _world.PrepareCuts();
        // The pieces are held here before their renderer is destroyed, to compare them with what a
        // later renderer gets.
        var prepared = standIn.Pieces!.Pieces;
        Assert.Equal(mesh.VertexCount, prepared.Sum(p => p.Mesh.VertexCount));
        // The cut must outlive the renderer it was made for; the step lets the world take the
        // removal in before the next one arrives.
        EngineObject.Destroy(standIn.GameObject);
        _host.Step();

        var real = Prop(Vector3.Zero, _rock);
        real.Mesh = mesh;
        _host.Step();
        var eye = new GameObject("eye").AddComponent<Camera>();
        // The camera hangs 450 m above the middle of the row and looks straight down; the far
        // plane at 600 m reaches beyond the ground.
        eye.Transform.SetPositionAndRotation(new Vector3(115, 450, 10), MathUtil.Euler(90f, 0f, 0f));
        eye.FarClipPlane = 600f;
        var batches = new List<StaticBatch>();
        _world.CollectVisible(eye, batches, new List<MeshRenderer>());
        // Pieces carry names that start with their mesh's name, which is how they are told from
        // other batches.
        Assert.Equal(prepared, batches.Where(b => b.Mesh.Name.StartsWith("land", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_big_static_mesh_is_cut_into_cells_the_camera_culls_and_its_neighbours_rebuild_without_it()
    {
        var builder = new MeshBuilder();
        // A row of cubes along +X, about 230 m long: four cells of 64 m.
        for (int i = 0; builder.VertexCount < RenderWorld.OwnBatchVertices; i++) builder.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(i + 1, 0, 10), Color.White);
        var scenery = Prop(Vector3.Zero, _rock);
        scenery.Mesh = builder.ToMesh("scenery");
        var pebble = Prop(new Vector3(1, 0, 1), _rock);
        _host.Step();
        // A cut renderer is listed apart: it is neither dynamic nor part of a merged batch, so the
        // single batch below holds the pebble alone.
        Assert.Equal([scenery], _world.CutRenderers);
        Assert.Empty(_world.DynamicRenderers);
        Assert.Equal(PrimitiveMeshes.Cube.VertexCount, _world.StaticBatches.Single().Mesh.VertexCount);

        // Looking down the first few metres of the row sees one cell of it and the pebble, nothing else.
        var eye = new GameObject("eye").AddComponent<Camera>();
        // Unrotated, the camera looks along +Z from z = -20 at the row at z = 10, close enough to
        // take in its first stretch and none of the cells beyond.
        eye.Transform.SetPositionAndRotation(new Vector3(10, 5, -20), Quaternion.Identity);
        eye.FarClipPlane = 60f;
        var batches = new List<StaticBatch>();
        var renderers = new List<MeshRenderer>();
        _world.CollectVisible(eye, batches, renderers);
        var pieces = batches.Where(b => b.Mesh.Name.StartsWith("scenery", StringComparison.Ordinal)).ToList();
        Assert.Single(pieces);
        // Cells meet at x = 64, where a cube spans 63.5 to 64.5, so the bound leaves room for
        // triangles that lie across the border.
        Assert.True(pieces[0].BoundsMax.X <= 65f, $"the visible cell reaches {pieces[0].BoundsMax.X}");
        Assert.Equal(Color32.From(_rock.Color), pieces[0].Mesh.Colors[0]);

        // Turned to see the whole row: every triangle is in exactly one cell.
        eye.Transform.SetPositionAndRotation(new Vector3(115, 450, 10), MathUtil.Euler(90f, 0f, 0f));
        eye.FarClipPlane = 600f;
        // The lists from the first look are passed in again. The count of 4 below holds only if
        // the call empties them first; otherwise the earlier piece would make it 5.
        _world.CollectVisible(eye, batches, renderers);
        pieces = batches.Where(b => b.Mesh.Name.StartsWith("scenery", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, pieces.Count);
        // Equal sums show that no triangle was lost or doubled at a border between cells.
        Assert.Equal(scenery.Mesh.VertexCount, pieces.Sum(p => p.Mesh.VertexCount));

        int rebuilds = _world.StaticRebuildCount;
        // Moving the small neighbour costs one rebuild, and the batch still has one cube's
        // vertices: the large mesh is not drawn into it.
        pebble.Transform.Position = new Vector3(2, 0, 1);
        _host.Step();
        Assert.Equal(rebuilds + 1, _world.StaticRebuildCount);
        Assert.Equal(PrimitiveMeshes.Cube.VertexCount, _world.StaticBatches.Single().Mesh.VertexCount);

        // Recoloured, the cells are cut again with the new colour; a second renderer of the same mesh shares the cut.
        _rock.Color = Color.Green;
        _host.Step();
        _world.CollectVisible(eye, batches, renderers);
        Assert.All(batches.Where(b => b.Mesh.Name.StartsWith("scenery", StringComparison.Ordinal)), b => Assert.Equal(Color.Green, b.Mesh.Colors[0]));
    }

    [Fact]
    public void Cells_are_sized_by_what_they_hold_small_where_the_land_is_dense_few_where_it_is_sparse()
    {
        var builder = new MeshBuilder();
        // A thicket of 400 cubes within 20 m, and 40 cubes strewn over a kilometre beyond it.
        var rng = new Random(5);
        // 400 cubes of 36 vertices make 14,400 in a patch 20 m wide, too many for one piece, so
        // the patch has to be divided well below the usual cell size.
        for (int i = 0; i < 400; i++) builder.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(rng.Next(0, 20), 0, rng.Next(0, 20)), Color.White);
        for (int i = 0; i < 40; i++) builder.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(2000 + i * 25, 0, 0), Color.White);
        var land = Prop(Vector3.Zero, _rock);
        land.Mesh = builder.ToMesh("land");
        _world.IsDrawn = true;
        _world.PrepareCuts();

        var pieces = land.Pieces!.Pieces;
        Assert.Equal(land.Mesh.VertexCount, pieces.Sum(p => p.Mesh.VertexCount));
        Assert.All(pieces, p => Assert.True(p.Mesh.VertexCount <= StaticPieces.TargetVertices, $"{p.Mesh.Name} holds {p.Mesh.VertexCount} vertices"));
        // The thicket ends at x = 19.5 and the strewn cubes begin at 1999.5, so any limit between
        // the two tells the pieces apart.
        var thicket = pieces.Where(p => p.BoundsMax.X < 30).ToList();
        Assert.InRange(thicket.Count, 4, 8);
        // The strewn cubes (1,440 vertices) need no cutting at all: one cell.
        Assert.Single(pieces, p => p.BoundsMax.X > 30);
        // The far piece must also not stretch back over the empty ground, or the camera could
        // hardly ever cull it.
        Assert.True(pieces.Single(p => p.BoundsMax.X > 30).BoundsMin.X > 1999);
    }

    [Fact]
    public void Nothing_is_merged_while_nothing_draws_the_world_and_the_first_look_catches_up()
    {
        _world.IsDrawn = false;
        Prop(new Vector3(10, 0, 1), _rock);
        var land = new MeshBuilder();
        for (int i = 0; land.VertexCount < RenderWorld.OwnBatchVertices; i++) land.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(i + 1, 0, 10), Color.White);
        Prop(Vector3.Zero, _rock).Mesh = land.ToMesh("land");
        // Props exist and frames pass, yet neither a merge nor a cut may happen while nobody
        // looks.
        _host.Step(3);
        Assert.Equal(0, _world.StaticRebuildCount);
        Assert.Empty(_world.CutRenderers);

        var eye = new GameObject("eye").AddComponent<Camera>();
        eye.Transform.SetPositionAndRotation(new Vector3(10, 5, -20), Quaternion.Identity);
        var batches = new List<StaticBatch>();
        // No step comes between this call and the checks, so the call itself has to switch drawing
        // on, merge the prop and cut the land before it collects.
        _world.CollectVisible(eye, batches, new List<MeshRenderer>());
        Assert.True(_world.IsDrawn);
        // One member with a single cube's vertices identifies the merged prop; the land is found
        // by its name.
        Assert.Contains(batches, b => b.MemberCount == 1 && b.Mesh.VertexCount == PrimitiveMeshes.Cube.VertexCount);
        Assert.Contains(batches, b => b.Mesh.Name.StartsWith("land", StringComparison.Ordinal));
    }

    [Fact]
    public void Props_leave_the_batches_when_disabled_destroyed_or_made_dynamic()
    {
        var a = Prop(new Vector3(1, 0, 1), _rock);
        var b = Prop(new Vector3(2, 0, 1), _rock);
        var c = Prop(new Vector3(3, 0, 1), _rock);
        _host.Step();
        Assert.Equal(3, _world.StaticBatches.Single().MemberCount);

        // Three ways out are taken in the same frame. The emptied cell must lose its batch
        // altogether, and the one prop still drawn, now dynamic, moves to the other list.
        a.Enabled = false;
        EngineObject.Destroy(b.GameObject);
        c.GameObject.IsStatic = false;
        _host.Step();
        Assert.Empty(_world.StaticBatches);
        Assert.Equal([c], _world.DynamicRenderers);
    }

    [Fact]
    public void Slots_with_their_own_materials_split_by_emission()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMeshes.Cube);
        b.BeginSubMesh();
        b.Add(PrimitiveMeshes.Sphere, Matrix4x4.CreateTranslation(0, 1, 0), Color.White);
        var robot = Prop(Vector3.Zero, _rock);
        robot.Mesh = b.ToMesh("robot");
        // Materials pair with submeshes by position, so the cube gets the rock and the sphere the
        // lamp. One renderer thus ends up in two batches, and the lamp's must hold the sphere's
        // vertices alone.
        robot.SharedMaterials = [_rock, _lamp];
        _host.Step();

        Assert.Equal(2, _world.StaticBatches.Count);
        Assert.Equal(PrimitiveMeshes.Sphere.VertexCount, _world.StaticBatches.Single(x => x.EmissionColor == _lamp.EmissionColor).Mesh.VertexCount);
    }

    [Fact]
    public void A_static_prop_that_keeps_moving_is_drawn_on_its_own_with_a_warning()
    {
        // Capture has to be on before the warning is logged, or there would be nothing to search
        // at the end.
        _host.Runtime.Logger.Capture = true;
        var cart = Prop(Vector3.Zero, _rock);
        Prop(new Vector3(1, 0, 0), _rock);
        _host.Step();
        // Each round changes the cart once per frame. Five rounds past the limit make sure that it
        // has been taken out of the batch before the count is read.
        for (int i = 0; i < RenderWorld.MaxStaticChangeStreak + 5; i++)
        {
            cart.Transform.Position += new Vector3(0, 0, 0.01f);
            _host.Step();
        }
        int rebuilds = _world.StaticRebuildCount;
        cart.Transform.Position += new Vector3(0, 0, 0.01f);
        _host.Step();

        // The cart has moved once more, but its cell is left alone, now holding only the still
        // prop.
        Assert.Equal(rebuilds, _world.StaticRebuildCount);
        Assert.Equal([cart], _world.DynamicRenderers);
        Assert.Equal(1, _world.StaticBatches.Single().MemberCount);
        Assert.True(_host.Runtime.Logger.Contains("marked static but changes every frame"));
    }
}
