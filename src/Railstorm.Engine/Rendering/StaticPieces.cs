using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railstorm.Engine;

/// <summary>
/// A big static mesh (merged scenery, a whole track) cut into square ground cells in world space, colours baked in, so
/// the camera draws only the cells it can see instead of the whole mesh. The cut is kept per mesh and reused by every
/// renderer that draws the same mesh the same way, so a scene built again from shared meshes cuts nothing.
/// </summary>
internal sealed class StaticPieces
{
    /// <summary>Edge of the cells a big mesh is cut into.</summary>
    public const float CellSize = 64f;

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
        var cells = new Dictionary<(int X, int Z, int Slot), List<int>>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var sub = mesh.SubMeshes[s];
            for (int i = sub.Start; i < sub.Start + sub.Count; i += 3)
            {
                var centre = Vector3.Transform((vertices[i] + vertices[i + 1] + vertices[i + 2]) / 3f, m);
                var key = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), s);
                if (!cells.TryGetValue(key, out var triangles)) cells[key] = triangles = new List<int>();
                triangles.Add(i);
            }
        }

        var pieces = new List<StaticBatch>(cells.Count);
        var builder = new MeshBuilder();
        foreach (var ((x, z, slot), triangles) in cells)
        {
            builder.Clear();
            int members = 0;
            foreach (int start in triangles)
            {
                if (builder.VertexCount + 3 > StaticBatcher.MaxVerticesPerBatch) Flush(pieces, builder, mesh, x, z, slot, signature, ref members);
                builder.Add(mesh, m, signature.Colors[slot], start, 3);
                members = 1;
            }
            Flush(pieces, builder, mesh, x, z, slot, signature, ref members);
        }
        return pieces.ToArray();
    }

    private static void Flush(List<StaticBatch> pieces, MeshBuilder builder, Mesh mesh, int x, int z, int slot, Signature signature, ref int members)
    {
        if (builder.VertexCount == 0) return;
        var piece = builder.ToMesh($"{mesh.Name} ({x}, {z})");
        pieces.Add(new StaticBatch(piece, signature.Layer, signature.Emissions[slot], signature.Transparent[slot], members));
        builder.Clear();
        members = 0;
    }
}
