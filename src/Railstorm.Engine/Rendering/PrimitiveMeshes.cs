/*
 * Generates the vertices of the built-in shapes in code, around the origin and all in white. Get
 * turns a shape type into an index of lazy entries; the first request runs that shape's builder,
 * and later ones get the same Mesh back. Each builder fills its own MeshBuilder, so builders share
 * no state and can run in any order. Cylinder, cone and capsule take their outlines from Ring.
 * Those three and the sphere leave the winding to Outward, while cube, plane and quad must list
 * their corners in the right order themselves.
 */
using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Low-poly meshes of the built-in shapes, built once per process and shared: treat them as read-only
/// (copy one through <see cref="MeshBuilder"/> to change it).
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around cylinder, cone and capsule, 30° each; the sphere does not depend on it.
    /// </summary>
    public const int Sides = 12;

    /// <summary>
    /// Indexed by the numeric value of PrimitiveType, so entries must stay in the order of that
    /// enum: a shape inserted in only one of them makes Get return the wrong mesh.
    /// </summary>
    private static readonly Lazy<Mesh>[] s_meshes =
    [
        new(() => BuildCube()),
        new(() => BuildSphere()),
        new(() => BuildCylinder()),
        new(() => BuildCapsule()),
        new(() => BuildCone()),
        new(() => BuildPlane()),
        new(() => BuildQuad()),
    ];

    public static Mesh Get(PrimitiveType type) => s_meshes[(int)type].Value;

    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);
    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);
    public static Mesh Capsule => Get(PrimitiveType.Capsule);
    public static Mesh Cone => Get(PrimitiveType.Cone);
    public static Mesh Plane => Get(PrimitiveType.Plane);
    public static Mesh Quad => Get(PrimitiveType.Quad);

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitY, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitX);
        Face(b, Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitZ, Vector3.UnitX);
        return b.ToMesh("Cube");

        // Needs u to be a unit vector perpendicular to n. v is taken before u is halved, or it
        // would come out too short. For n = +Y and u = +X, v is +Z and the corners run from (-0.5,
        // 0.5, -0.5) to (-0.5, 0.5, 0.5) and on around the top.
        static void Face(MeshBuilder b, Vector3 n, Vector3 u)
        {
            // Corners c ± u ± v with u × v = −n wind clockwise seen from outside.
            var v = Vector3.Cross(u, n);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            b.AddQuad(c - u - v, c - u + v, c + u + v, c + u - v, Color.White);
        }
    }

    private static Mesh BuildSphere()
    {
        // An icosahedron split once: 80 faces, round enough for the flat look.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new MeshBuilder();
        for (int i = 0; i < faces.Length; i += 3)
        {
            var a = Vector3.Normalize(p[faces[i]]);
            var c = Vector3.Normalize(p[faces[i + 1]]);
            var d = Vector3.Normalize(p[faces[i + 2]]);
            // Edge midpoints are pushed back out to the unit sphere, or the split faces would stay
            // flat. Neighbouring faces compute the same midpoint for a shared edge, so no gaps
            // open.
            var ac = Vector3.Normalize(a + c);
            var cd = Vector3.Normalize(c + d);
            var da = Vector3.Normalize(d + a);
            Outward(b, a * 0.5f, ac * 0.5f, da * 0.5f);
            Outward(b, c * 0.5f, cd * 0.5f, ac * 0.5f);
            Outward(b, d * 0.5f, da * 0.5f, cd * 0.5f);
            Outward(b, ac * 0.5f, cd * 0.5f, da * 0.5f);
        }
        return b.ToMesh("Sphere");
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        var top = new Vector3(0, 1, 0);
        var bottom = new Vector3(0, -1, 0);
        for (int i = 0; i < Sides; i++)
        {
            var r0 = Ring(i, 0.5f);
            var r1 = Ring(i + 1, 0.5f);
            // Two triangles for the side wall, then one for each cap.
            Outward(b, bottom + r0, top + r0, top + r1);
            Outward(b, bottom + r0, top + r1, bottom + r1);
            Outward(b, top, top + r0, top + r1);
            Outward(b, bottom, bottom + r0, bottom + r1);
        }
        return b.ToMesh("Cylinder");
    }

    private static Mesh BuildCone()
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < Sides; i++)
        {
            var r0 = Ring(i, 0.5f);
            var r1 = Ring(i + 1, 0.5f);
            Outward(b, tip, bottom + r0, bottom + r1);
            Outward(b, bottom, bottom + r0, bottom + r1);
        }
        return b.ToMesh("Cone");
    }

    private static Mesh BuildCapsule()
    {
        const int capRings = 3;
        var b = new MeshBuilder();
        // Rings from the bottom pole to the top pole: the lower cap, then the upper cap lifted by the straight part.
        var rings = new List<(float Y, float Radius)>();
        for (int k = 0; k <= capRings; k++)
        {
            // Angles run from -90° to 0° here and from 0° to 90° in the next loop. For k = 1 it is
            // -60°, giving height -0.933 and radius 0.25. Both loops include 0°, and the band
            // between those two equal rings is the straight part.
            float a = -MathF.PI / 2f + k * (MathF.PI / 2f) / capRings;
            rings.Add((-0.5f + 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a)));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float a = k * (MathF.PI / 2f) / capRings;
            rings.Add((0.5f + 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a)));
        }
        for (int k = 0; k < rings.Count - 1; k++)
        {
            var (y0, rad0) = rings[k];
            var (y1, rad1) = rings[k + 1];
            for (int i = 0; i < Sides; i++)
            {
                var a0 = Ring(i, rad0) + new Vector3(0, y0, 0);
                var a1 = Ring(i + 1, rad0) + new Vector3(0, y0, 0);
                var c0 = Ring(i, rad1) + new Vector3(0, y1, 0);
                var c1 = Ring(i + 1, rad1) + new Vector3(0, y1, 0);
                // At a pole the ring shrinks to a point, so the triangle with its edge on that
                // ring has no area and is skipped. The radius there is only nearly zero after
                // rounding, hence the threshold.
                if (rad0 > 1e-4f) Outward(b, a0, c0, a1);
                if (rad1 > 1e-4f) Outward(b, a1, c0, c1);
            }
        }
        return b.ToMesh("Capsule");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        // Corner order matches the cube's top face, so it faces +Y. Outward could not decide here,
        // as the plane passes through the origin.
        b.AddQuad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), Color.White);
        return b.ToMesh("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), Color.White);
        return b.ToMesh("Quad");
    }

    private static Vector3 Ring(int i, float radius)
    {
        // Index Sides is a full turn and lands on index 0 again, up to rounding, which closes the
        // outline.
        float a = i * MathF.Tau / Sides;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }

    /// <summary>Adds a triangle of a convex shape around the origin, wound to face away from it.</summary>
    private static void Outward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var centroid = (p0 + p1 + p2) / 3f;
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        // A normal pointing against the centroid means the triangle faces inwards, so two corners
        // are swapped. The cylinder's first top triangle has normal (0, -0.125, 0) and a centroid
        // at height 1: the dot product is negative and it is flipped.
        if (Vector3.Dot(n, centroid) >= 0f) b.AddTriangle(p0, p1, p2, Color.White);
        else b.AddTriangle(p0, p2, p1, Color.White);
    }
}
