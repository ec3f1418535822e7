/*
 * Checks scene loading, object lookup, transform hierarchies and the rotation helpers of the
 * engine core. Tests that create game objects open their own HeadlessHost first, and call Step
 * wherever work put off to the end of a frame, such as a queued load or a destroy, has to happen
 * before the next check. The matrix and rotation tests are pure arithmetic and need no host. Poses
 * are compared within a small distance through AssertNear, while the composed matrix must match
 * bit for bit.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Core;

public sealed class SceneAndTransformTests
{
    [Fact]
    public void Loading_a_scene_rebuilds_it_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using var host = new HeadlessHost();
        int builds = 0;
        host.Runtime.Scenes.Register("Level", scene =>
        {
            builds++;
            _ = new GameObject("level object");
        });
        host.Runtime.Scenes.LoadNow("Level");
        var first = GameObject.Find("level object");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("Level");
        // LoadNow has run the builder once; LoadScene has only queued the second run, which Step
        // then carries out.
        Assert.Equal(1, builds);
        host.Step();
        Assert.Equal(2, builds);
        Assert.False(first.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(GameObject.Find("level object"));
        // An unknown name throws from the call itself, not later when the frame ends.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Finding_one_object_answers_the_first_that_finding_all_lists()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var dead = new GameObject("dead");
        dead.AddComponent<Marker>();
        // Destroyed and stepped before the other markers are made, so it must be missing from both
        // kinds of search.
        EngineObject.Destroy(dead);
        host.Step();
        var parent = new GameObject("parent");
        var deep = new GameObject("deep");
        deep.Transform.SetParent(parent.Transform, false);
        deep.AddComponent<Marker>();
        var later = new GameObject("later").AddComponent<Marker>();
        var kept = new GameObject("kept").AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept.GameObject);

        foreach (bool includeInactive in new[] { false, true })
        {
            var all = SceneManager.FindObjectsOfType<Marker>(includeInactive);
            // The four are hidden, deep, later and kept; leaving out inactive objects drops only
            // hidden.
            Assert.Equal(includeInactive ? 4 : 3, all.Count);
            Assert.Same(all[0], SceneManager.FindObjectOfType<Marker>(includeInactive));
        }
        Assert.Same(deep.GetComponent<Marker>(), SceneManager.FindObjectOfType<Marker>());

        // With these two switched off, kept is the only active marker, so the search must also
        // reach objects that persist across loads.
        deep.SetActive(false);
        later.GameObject.SetActive(false);
        Assert.Same(kept, SceneManager.FindObjectOfType<Marker>());
        Assert.Null(SceneManager.FindObjectOfType<Camera>());
    }

    [Fact]
    public void World_pose_follows_parents_and_survives_reparenting()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +Y swings forward (+Z) to right (+X); scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        var world = child.Position;
        // True keeps the world pose, so the local values are recomputed; after that, moving the
        // old parent must not carry the child along.
        child.SetParent(null, true);
        AssertNear(world, child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        parent.Position = Vector3.Zero;
        AssertNear(world, child.Position);
    }

    /// <summary>
    /// The rows mix negative zeros, mirrored axes and very large or tiny values, where a different
    /// order of operations would round differently or flip the sign of a zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-1f, 2f, -0.5f, 0.3f, -1.2f, 2.9f, -0f, 0f, -0f)]
    [InlineData(0f, -0f, 3f, 1.6f, 0f, 0f, 12.5f, -400.25f, 1e-30f)]
    [InlineData(1e-20f, -7f, 1e20f, -3.1f, 0.7f, -0.2f, -1e30f, 3f, -0.001f)]
    public void A_local_matrix_is_the_product_of_scale_rotation_and_translation_to_the_bit(float sx, float sy, float sz, float yaw, float pitch, float roll, float tx, float ty, float tz)
    {
        var scale = new Vector3(sx, sy, sz);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var translation = new Vector3(tx, ty, tz);
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

        var composed = Transform.Compose(scale, rotation, translation);

        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Comparing bits is stricter than comparing floats, for which 0 and -0 are equal.
                Assert.Equal(BitConverter.SingleToInt32Bits(product[row, column]), BitConverter.SingleToInt32Bits(composed[row, column]));
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    [InlineData(0, 0, 80)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // The rotations are compared, not the angles, because different triples can describe the
        // same turn: a yaw of 200 equals one of -160.
        Assert.True(MathUtil.Angle(q, back) < 0.01f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void LookRotation_points_forward_at_the_direction_with_up_kept_upright()
    {
        // The direction is deliberately not of unit length. Right comes out as up cross forward:
        // (0,1,0) x (1,0,1) = (1,0,-1).
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
