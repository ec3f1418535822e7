using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Static scenery of one layer, emission and blending, merged into one mesh in world space with the colours baked in.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, int layer, Color emission, bool transparent, int members)
        : this(mesh, mesh.BoundsMin, mesh.BoundsMax, layer, emission, transparent, members)
    {
    }

    /// <summary>A batch whose mesh may not be built yet (or has dropped its data), so its box is given.</summary>
    internal StaticBatch(Mesh mesh, Vector3 boundsMin, Vector3 boundsMax, int layer, Color emission, bool transparent, int members)
    {
        Mesh = mesh;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        Layer = layer;
        EmissionColor = emission;
        Transparent = transparent;
        MemberCount = members;
    }

    public Mesh Mesh { get; }
    public int Layer { get; }
    public Color EmissionColor { get; }
    public bool Transparent { get; }

    /// <summary>Renderer slots merged into this batch.</summary>
    public int MemberCount { get; }

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
}
