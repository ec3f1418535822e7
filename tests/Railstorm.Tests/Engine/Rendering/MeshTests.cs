/*
 * Checks triangle meshes made in three ways: the ready primitives, meshes merged by a MeshBuilder,
 * and deferred meshes whose data a callback makes when first read. Vertices come in threes without
 * an index list, so triangle i starts at vertex 3 * i and FaceNormal takes the triangle number.
 * The unit cube with its 36 vertices serves as the measure in most tests: it is moved, tinted or
 * scaled through a builder, and ToMesh turns the result into a mesh to compare. The deferred tests
 * count callback runs in a local variable, so the order of reads and releases in them matters.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Plane and Quad are left out because the outward test below needs a shape that encloses the
    /// origin; a flat sheet through the origin has centroids with no outward direction.
    /// </summary>
    public static TheoryData<PrimitiveType> ClosedShapes => new() { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_face_outwards(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Get(type);
        // Twelve is the cube's count, two triangles on each of six sides, and the smallest a shape
        // here may have.
        Assert.True(mesh.TriangleCount >= 12);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i += 3)
        {
            // The shape surrounds the origin, so the vector from there to a triangle's centre
            // points outwards. A positive dot product with the face normal means the winding
            // agrees; swapping two corners would flip the sign.
            var centroid = (v[i] + v[i + 1] + v[i + 2]) / 3f;
            Assert.True(Vector3.Dot(mesh.FaceNormal(i / 3), centroid) > 0f, $"{type} triangle {i / 3} winds inwards");
        }
    }

    [Fact]
    public void A_deferred_mesh_is_built_once_by_its_first_reader_on_any_thread()
    {
        int builds = 0;
        var mesh = Mesh.Deferred("land", () =>
        {
            // Several threads may get here at once if the mesh fails to lock, so a plain ++ could
            // lose a count and hide a second build.
            Interlocked.Increment(ref builds);
            // The pause holds the build open long enough for the other readers to arrive while it
            // is still running.
            Thread.Sleep(20);
            var b = new MeshBuilder();
            b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(5, 0, 0), Color.Red);
            return b.ToMesh("made");
        });
        // Creating the mesh must not run the callback; reading VertexCount below is what sets it
        // off.
        Assert.False(mesh.IsBuilt);
        Assert.Equal(0, builds);

        var counts = new int[8];
        // Every reader must wait for the finished data: a count of 0 in one slot would mean a
        // thread saw the mesh half made.
        Parallel.For(0, counts.Length, i => counts[i] = mesh.VertexCount);
        Assert.Equal(1, builds);
        Assert.All(counts, c => Assert.Equal(PrimitiveMeshes.Cube.VertexCount, c));
        Assert.True(mesh.IsBuilt);
        // The deferred mesh keeps its own name, not the "made" of the mesh its callback returned.
        Assert.Equal("land", mesh.Name);
        // The cube reaches 0.5 either side of its centre, so moved 5 along X it starts at 4.5.
        Assert.Equal(new Vector3(4.5f, -0.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(Color.Red, mesh.Colors[0]);

        // Data set before the build replaces it: the build never runs.
        var replaced = Mesh.Deferred("x", () => throw new InvalidOperationException("built"));
        // Three vertices make one triangle. Had the count below still run the callback, its
        // exception would fail the test.
        replaced.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        Assert.Equal(1, replaced.TriangleCount);
    }

    [Fact]
    public void A_remakeable_mesh_drops_its_data_and_remakes_the_same_on_the_next_read_keeping_its_version()
    {
        int builds = 0;
        Mesh Cube()
        {
            builds++;
            var b = new MeshBuilder();
            b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(0, 2, 0), Color.Blue);
            return b.ToMesh("cell");
        }
        var cell = Mesh.Deferred("cell", Cube, remakeable: true);
        // The version is taken before the first build, so the checks below cover the build, the
        // release and the remake together: none of them may change it.
        int version = cell.Version;
        var first = cell.Vertices.ToArray();
        Assert.True(cell.ReleaseData());
        Assert.False(cell.IsBuilt);
        Assert.Equal(version, cell.Version);
        Assert.Equal(1, builds);
        // This read is what remakes the data, raising the count from 1 to 2; the copy in first was
        // taken before the release, so it can't be the same memory.
        Assert.Equal(first, cell.Vertices.ToArray());
        Assert.Equal(2, builds);
        Assert.Equal(version, cell.Version);

        // Data nobody can remake stays.
        var kept = Mesh.Deferred("kept", Cube);
        // Without remakeable: true a release has to be refused even after a build, since the data
        // could not be got back. The same goes for the shared cube, which other tests go on using.
        kept.EnsureBuilt();
        Assert.False(kept.ReleaseData());
        Assert.True(kept.IsBuilt);
        Assert.False(PrimitiveMeshes.Cube.ReleaseData());
        Assert.Equal(36, PrimitiveMeshes.Cube.VertexCount);
    }

    [Fact]
    public void A_remakeable_mesh_is_made_straight_into_a_builder_without_keeping_data_of_its_own()
    {
        int runs = 0;
        var cell = Mesh.Remakeable("cell", b =>
        {
            runs++;
            b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(3, 0, 0), Color.Green);
        });
        int version = cell.Version;
        var builder = new MeshBuilder();
        // BuildInto runs the callback on the caller's builder, so the mesh itself still counts as
        // not built afterwards.
        Assert.True(cell.BuildInto(builder));
        Assert.False(cell.IsBuilt);
        Assert.Equal(version, cell.Version);
        var slots = new List<SubMesh>();
        builder.GetSubMeshes(slots);
        Assert.Equal([new SubMesh(0, 36)], slots);

        // Read as a mesh, it makes the same data again, under the same version.
        Assert.Equal(builder.Vertices.ToArray(), cell.Vertices.ToArray());
        Assert.Equal(2, runs);
        Assert.Equal(version, cell.Version);
        // A mesh without such a callback answers false and must leave the builder untouched, hence
        // still 36 vertices and not 72.
        Assert.False(PrimitiveMeshes.Cube.BuildInto(builder));
        Assert.Equal(36, builder.VertexCount);
    }

    [Fact]
    public void Primitive_sizes_match_their_description()
    {
        Assert.Equal(new Vector3(-0.5f), PrimitiveMeshes.Cube.BoundsMin);
        Assert.Equal(new Vector3(0.5f), PrimitiveMeshes.Cube.BoundsMax);
        // Curved shapes are compared to 4 decimal places, as their corners come from rounded
        // arithmetic; the cube's bounds must match exactly.
        Assert.Equal(2f, PrimitiveMeshes.Cylinder.BoundsMax.Y - PrimitiveMeshes.Cylinder.BoundsMin.Y, 4);
        Assert.Equal(2f, PrimitiveMeshes.Capsule.BoundsMax.Y - PrimitiveMeshes.Capsule.BoundsMin.Y, 4);
        Assert.Equal(10f, PrimitiveMeshes.Plane.BoundsMax.X - PrimitiveMeshes.Plane.BoundsMin.X, 4);
        Assert.Equal(Vector3.UnitY, PrimitiveMeshes.Plane.FaceNormal(0));
        Assert.Equal(-Vector3.UnitZ, PrimitiveMeshes.Quad.FaceNormal(0));
    }

    [Fact]
    public void Merging_places_tints_and_keeps_submeshes()
    {
        var b = new MeshBuilder();
        b.Add(PrimitiveMeshes.Cube, Matrix4x4.CreateTranslation(10, 0, 0), Color.Red);
        b.BeginSubMesh();
        // With System.Numerics the left matrix applies first: the cone is doubled about its own
        // centre and then raised by 5. The other order would raise it by 10.
        b.Add(PrimitiveMeshes.Cone, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 5, 0), Color.Blue);
        var mesh = b.ToMesh("merged");

        int cube = PrimitiveMeshes.Cube.VertexCount;
        int cone = PrimitiveMeshes.Cone.VertexCount;
        Assert.Equal(cube + cone, mesh.VertexCount);
        // A submesh is a start and a length in vertices, so the cone's begins where the cube's
        // ends.
        Assert.Equal([new SubMesh(0, cube), new SubMesh(cube, cone)], mesh.SubMeshes);
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[cube]);

        // Colours are kept as the GPU's bytes; merged again with a tint they multiply and round once more.
        var tinted = new MeshBuilder();
        tinted.Add(mesh, Matrix4x4.Identity, new Color(0.5f, 1f, 1f, 0.5f));
        // Red is stored as 255, and 255 * 0.5 = 127.5 rounds to 128; alpha goes the same way,
        // while green and blue stay 0.
        Assert.Equal(new Color32(128, 0, 0, 128), tinted.ToMesh("tinted").Colors[0]);
        // The bounds span both shapes: -1 in X and Z is the cone's doubled radius, -0.5 in Y the
        // cube's underside, 10.5 the cube's far side, and 6 the cone's tip at 5 + 2 * 0.5.
        Assert.True(Vector3.Distance(new Vector3(-1f, -0.5f, -1f), mesh.BoundsMin) < 1e-4f, mesh.BoundsMin.ToString());
        Assert.True(Vector3.Distance(new Vector3(10.5f, 6f, 1f), mesh.BoundsMax) < 1e-4f, mesh.BoundsMax.ToString());
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 0.5f, 1f)]
    [InlineData(-2f, 1f, -0.5f)]
    public void Merged_shapes_stay_outward_under_any_scale_including_mirrors(float sx, float sy, float sz)
    {
        var b = new MeshBuilder();
        // One negative factor mirrors the shape and reverses its winding, so the corners must be
        // put back in order; two, as in (-2, 1, -0.5), cancel out and need no swap. There is no
        // translation here, because the centroid test needs the origin to stay inside.
        b.Add(PrimitiveMeshes.Sphere, Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f), Color.White);
        var mesh = b.ToMesh("s");
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i += 3)
        {
            var centroid = (v[i] + v[i + 1] + v[i + 2]) / 3f;
            Assert.True(Vector3.Dot(mesh.FaceNormal(i / 3), centroid) > 0f);
        }
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_name()
    {
        var three = new Vector3[3];
        // Four vertices don't divide into triangles. The cases below break one rule each: a colour
        // for every vertex, submeshes that end within the vertices, and a triangle number below
        // the count, which is 1 here.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("rock", new Vector3[4]));
        Assert.Contains("rock", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new Mesh("rock", three, new Color[1]));
        Assert.Throws<ArgumentException>(() => new Mesh("rock", three, null, [new SubMesh(0, 6)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh("rock", three).FaceNormal(1));
    }
}
