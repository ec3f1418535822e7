using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Small builders for low-poly models made of the built-in shapes.</summary>
public static class Kit
{
    /// <summary>A child object drawing <paramref name="mesh"/> in one colour.</summary>
    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color,
        Quaternion? localRotation = null, Color? emission = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color, emission);
        return go;
    }

    public static GameObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color, Quaternion? localRotation = null, Color? emission = null) =>
        Solid(name, parent, PrimitiveMeshes.Cube, localPosition, size, color, localRotation, emission);

    /// <summary>One object drawing everything added to <paramref name="builder"/> (colours baked into the vertices).</summary>
    public static GameObject Merged(string name, Transform? parent, MeshBuilder builder, bool isStatic)
    {
        var go = new GameObject(name) { IsStatic = isStatic };
        if (parent is not null) go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh(name);
        renderer.SharedMaterial = new Material(name, Color.White);
        return go;
    }

    /// <summary>
    /// Like <see cref="Merged"/>, but the mesh is built once per <paramref name="key"/> and shared by every copy:
    /// spawned props and enemies then cost no mesh building and one upload.
    /// </summary>
    public static GameObject Shared(string name, Transform? parent, string key, Action<MeshBuilder> shape, bool isStatic, Material? material = null)
    {
        var go = new GameObject(name) { IsStatic = isStatic };
        if (parent is not null) go.Transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMesh(key, shape);
        renderer.SharedMaterial = material ?? new Material(name, Color.White);
        return go;
    }

    /// <summary>The mesh built by <paramref name="shape"/> the first time <paramref name="key"/> is asked for; shapes must not vary.</summary>
    public static Mesh SharedMesh(string key, Action<MeshBuilder> shape) =>
        s_sharedMeshes.GetOrAdd(key, (k, build) =>
        {
            var builder = new MeshBuilder();
            build(builder);
            return builder.ToMesh(k);
        }, shape);

    /// <summary>
    /// Like <see cref="SharedMesh"/>, but the mesh is built when something first reads it (see <see cref="Mesh.Deferred"/>).
    /// <paramref name="makeShape"/> runs at once, the first time <paramref name="key"/> is asked for, and takes what
    /// the shape needs from the scene, so the shape it returns holds nothing of a scene that may be gone by then.
    /// </summary>
    public static Mesh DeferredSharedMesh(string key, Func<Action<MeshBuilder>> makeShape) =>
        s_sharedMeshes.GetOrAdd(key, static (k, make) =>
        {
            var shape = make();
            return Mesh.Deferred(k, () =>
            {
                var builder = new MeshBuilder();
                shape(builder);
                return builder.ToMesh(k);
            });
        }, makeShape);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> s_sharedMeshes = new(StringComparer.Ordinal);

    /// <summary>The camera that draws only the held weapon, on top of the world and close to the eye.</summary>
    public static Camera WeaponCamera(string name, Transform parent, float depth)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = depth;
        camera.CullingMask = 1 << GameLayers.Weapon;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 10f;
        return camera;
    }

    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Quaternion rotation) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Vector3 scale) => Place(position, scale, Quaternion.Identity);

    /// <summary>A low-poly tree: trunk and two cones of leaves.</summary>
    public static void Tree(MeshBuilder b, Vector3 at, float size, Color leaves)
    {
        b.Add(PrimitiveMeshes.Cylinder, Place(at + new Vector3(0, size * 0.6f, 0), new Vector3(size * 0.25f, size * 1.2f, size * 0.25f)), Palette.Trunk);
        b.Add(PrimitiveMeshes.Cone, Place(at + new Vector3(0, size * 1.7f, 0), new Vector3(size * 1.6f, size * 1.6f, size * 1.6f)), leaves);
        b.Add(PrimitiveMeshes.Cone, Place(at + new Vector3(0, size * 2.5f, 0), new Vector3(size * 1.1f, size * 1.3f, size * 1.1f)), leaves * 1.1f);
    }

    public static void Rock(MeshBuilder b, Vector3 at, float size, float turn, Color color) =>
        b.Add(PrimitiveMeshes.Sphere, Place(at + new Vector3(0, size * 0.25f, 0), new Vector3(size, size * 0.6f, size * 0.8f), MathUtil.Euler(0, turn, 8)), color);

    public static void Cactus(MeshBuilder b, Vector3 at, float size, Color color)
    {
        b.Add(PrimitiveMeshes.Capsule, Place(at + new Vector3(0, size, 0), new Vector3(size * 0.5f, size * 2f, size * 0.5f)), color);
        b.Add(PrimitiveMeshes.Capsule, Place(at + new Vector3(size * 0.45f, size * 1.1f, 0), new Vector3(size * 0.3f, size * 0.9f, size * 0.3f)), color);
        b.Add(PrimitiveMeshes.Capsule, Place(at + new Vector3(-size * 0.4f, size * 1.4f, 0), new Vector3(size * 0.3f, size * 0.8f, size * 0.3f)), color);
    }
}
