using System.Numerics;

namespace Railstorm.Engine;

/// <summary>Static scenery of one layer, emission and blending, merged into one mesh in world space with the colours baked in.</summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, int layer, Color emission, bool transparent, int members)
    {
        Mesh = mesh;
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

    public Vector3 BoundsMin => Mesh.BoundsMin;
    public Vector3 BoundsMax => Mesh.BoundsMax;
}
