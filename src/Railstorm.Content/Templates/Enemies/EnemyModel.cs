using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Builds an enemy's low-poly parts with the two materials the enemy flashes and lights.</summary>
internal sealed class EnemyModel(Transform root, Material body, Material eyes)
{
    // Parts are keyed by the model's path and their order of building, which a template repeats exactly.
    private int _built;

    public Transform Root { get; } = root;
    public Material BodyMaterial { get; } = body;
    public Material EyeMaterial { get; } = eyes;

    public Transform Pivot(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>A part in its own colours, merged into one draw, lit by the body material (it flashes with the hit).</summary>
    public Transform Part(string name, Transform parent, Vector3 localPosition, Action<MeshBuilder> shape)
    {
        var go = Kit.Shared(name, parent, Key(name), shape, isStatic: false, BodyMaterial);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>Glowing eyes, all in one renderer so the eye colour changes them together.</summary>
    public void Eyes(Transform parent, params (Vector3 Position, float Size)[] eyes)
    {
        Kit.Shared("Eyes", parent, Key("Eyes"), builder =>
        {
            foreach (var (position, size) in eyes) builder.Add(PrimitiveMeshes.Sphere, Kit.Place(position, new Vector3(size)), Color.White);
        }, isStatic: false, EyeMaterial);
    }

    private string Key(string name)
    {
        var path = new System.Text.StringBuilder();
        for (var t = Root; t is not null; t = t.Parent) path.Insert(0, t.GameObject.Name + "/");
        return path.Append(name).Append('#').Append(_built++).ToString();
    }

    /// <summary>
    /// A shape in the part. Always opaque: shades made by scaling a colour (<c>stone * 0.8f</c>) scale its alpha too,
    /// and a body blended with what is behind it looks like glass.
    /// </summary>
    public static void Shape(MeshBuilder b, Mesh mesh, Vector3 at, Vector3 size, Color color, Vector3? euler = null) =>
        b.Add(mesh, Kit.Place(at, size, euler is { } e ? MathUtil.Euler(e) : Quaternion.Identity), color with { A = 1f });
}
