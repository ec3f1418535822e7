using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railstorm.Engine;

/// <summary>
/// A big static mesh (merged scenery, a whole track) cut into ground cells in world space, colours baked in, so the
/// camera draws only the cells it can see instead of the whole mesh. Cells are sized by what they hold, not fixed:
/// software GL pays per draw call about as much as for a few hundred triangles off screen. The cut is kept per mesh and reused by every
/// renderer that draws the same mesh the same way, so a scene built again from shared meshes cuts nothing.
/// </summary>
internal sealed class StaticPieces
{
    /// <summary>A cell of a big mesh is halved while it holds more vertices than this.</summary>
    public const int TargetVertices = 4096;

    /// <summary>Cells this small are not halved again (unless they would not fit one batch).</summary>
    public const float MinCellSize = 16f;

    private static readonly ConditionalWeakTable<Mesh, List<StaticPieces>> s_cuts = new();

    private StaticPieces(Signature signature, StaticBatch[] pieces)
    {
        Key = signature;
        Pieces = pieces;
    }

    private Signature Key { get; }

    public StaticBatch[] Pieces { get; }

    /// <summary>What the cut depends on: where the mesh stands and how each of its slots is drawn.</summary>
    private sealed record Signature(int MeshVersion, Matrix4x4 Placement, int Layer, Color[] Colors, Color[] Emissions, bool[] Transparent)
    {
        public bool Matches(Signature other) =>
            MeshVersion == other.MeshVersion && Placement == other.Placement && Layer == other.Layer &&
            Colors.AsSpan().SequenceEqual(other.Colors) && Emissions.AsSpan().SequenceEqual(other.Emissions) &&
            Transparent.AsSpan().SequenceEqual(other.Transparent);
    }

    /// <summary>The cut of what <paramref name="renderer"/> draws now, made the first time it is asked for.</summary>
    public static StaticPieces For(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        int slots = mesh.SubMeshCount;
        var colors = new Color[slots];
        var emissions = new Color[slots];
        var transparent = new bool[slots];
        for (int s = 0; s < slots; s++)
        {
            int slot = Math.Min(s, renderer.MaterialCount - 1);
            colors[s] = renderer.GetDrawColor(slot);
            emissions[s] = renderer.GetDrawEmission(slot);
            transparent[s] = renderer.GetSharedMaterial(slot).Transparent;
        }
        var signature = new Signature(mesh.Version, renderer.Transform.LocalToWorldMatrix, renderer.GameObject.Layer, colors, emissions, transparent);
        var cuts = s_cuts.GetOrCreateValue(mesh);
        lock (cuts)
        {
            foreach (var cut in cuts)
            {
                if (cut.Key.Matches(signature)) return cut;
            }
            var made = new StaticPieces(signature, Cut(mesh, signature));
            // Only the latest few ways of drawing one mesh are kept: a mesh that keeps moving would pile up cuts.
            if (cuts.Count >= 4) cuts.RemoveAt(0);
            cuts.Add(made);
            return made;
        }
    }

    private static StaticBatch[] Cut(Mesh mesh, Signature signature)
    {
        var vertices = mesh.Vertices;
        var m = signature.Placement;
        var pieces = new List<StaticBatch>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            int count = sub.Count / 3;
            var starts = new int[count];
            var centres = new Vector2[count];
            for (int t = 0; t < count; t++)
            {
                int i = sub.Start + t * 3;
                var centre = Vector3.Transform((vertices[i] + vertices[i + 1] + vertices[i + 2]) / 3f, m);
                starts[t] = i;
                centres[t] = new Vector2(centre.X, centre.Z);
            }
            Split(starts, centres, 0, count, mesh, s, signature, pieces);
        }
        return pieces.ToArray();
    }

    /// <summary>
    /// Halves the ground under triangles [from, to) across its longer side until a part holds at most
    /// <see cref="TargetVertices"/>: dense scenery ends in small cells, sparse land (the ground's rim, far mountains)
    /// in a few big ones, so the camera culls finely where it pays and issues few draws where it does not.
    /// </summary>
    private static void Split(int[] starts, Vector2[] centres, int from, int to, Mesh mesh, int slot, Signature signature, List<StaticBatch> pieces)
    {
        if (to <= from) return;
        if ((to - from) * 3 > TargetVertices)
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int t = from; t < to; t++)
            {
                min = Vector2.Min(min, centres[t]);
                max = Vector2.Max(max, centres[t]);
            }
            var size = max - min;
            int axis = size.X >= size.Y ? 0 : 1;
            float middle = axis == 0 ? (min.X + max.X) * 0.5f : (min.Y + max.Y) * 0.5f;
            int split = from;
            for (int t = from; t < to; t++)
            {
                float c = axis == 0 ? centres[t].X : centres[t].Y;
                if (c >= middle) continue;
                (starts[t], starts[split]) = (starts[split], starts[t]);
                (centres[t], centres[split]) = (centres[split], centres[t]);
                split++;
            }
            // Triangles all on one spot cannot be parted by place; halve them by count.
            if (split == from || split == to) split = (from + to) / 2;
            if ((to - from) * 3 > StaticBatcher.MaxVerticesPerBatch || size.X > MinCellSize || size.Y > MinCellSize)
            {
                Split(starts, centres, from, split, mesh, slot, signature, pieces);
                Split(starts, centres, split, to, mesh, slot, signature, pieces);
                return;
            }
        }
        // Drawn in the mesh's own order, so overlapping faces resolve as they did uncut.
        Array.Sort(starts, centres, from, to - from);
        AddPiece(starts.AsSpan(from, to - from).ToArray(), mesh, slot, signature, pieces);
    }

    private static void AddPiece(int[] triangles, Mesh mesh, int slot, Signature signature, List<StaticBatch> pieces)
    {
        var m = signature.Placement;
        var color = signature.Colors[slot];
        string name = $"{mesh.Name} ({pieces.Count})";
        // Made only as the GPU takes it, straight into the renderer's own buffers: the land is not held twice over,
        // and a piece never seen costs nothing but its list of triangles.
        var piece = Mesh.Remakeable(name, b =>
        {
            foreach (int start in triangles) b.Add(mesh, m, color, start, 3);
        });
        var vertices = mesh.Vertices;
        bool identity = m.IsIdentity;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (int start in triangles)
        {
            for (int k = 0; k < 3; k++)
            {
                // As the builder places them, so the box is the one the made mesh would have.
                var v = identity ? vertices[start + k] : Vector3.Transform(vertices[start + k], m);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        pieces.Add(new StaticBatch(piece, min, max, signature.Layer, signature.Emissions[slot], signature.Transparent[slot], 1));
    }
}
