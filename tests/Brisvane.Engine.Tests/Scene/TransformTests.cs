/*
 * Checks how a transform hierarchy turns local poses into world poses, and how cached world values
 * are refreshed after a change. Each test builds its own headless host, creates objects in the
 * active scene, writes local or world values, and compares what the transforms report with
 * hand-worked numbers or with a matrix product built in the test. Reads made before a change
 * matter: they fill the caches, so a later read shows whether the change reached them.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations and matrix products leave small float errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_parent_scale_rotation_and_translation()
    {
        using GameHost host = TestHost.Create();
        Transform parent = host.ActiveScene.CreateObject("p").Transform;
        Transform child = host.ActiveScene.CreateObject("c", parent).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +z rotated 90° about y is +x; scaled by 2; then moved by 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // A world write is turned back into a local value by undoing the parent in reverse: minus
        // 10 gives (0, 0, 4), the inverse 90° turn gives (-4, 0, 0), and dividing by the scale of
        // 2 gives (-2, 0, 0).
        child.Position = new Vector3(10, 0, 4);
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Changing_a_parent_moves_cached_children()
    {
        using GameHost host = TestHost.Create();
        Transform parent = host.ActiveScene.CreateObject("p").Transform;
        Transform child = host.ActiveScene.CreateObject("c", parent).Transform;
        child.LocalPosition = Vector3.UnitX;
        // This read fills the child's cache. Without it the last check could pass even if a parent
        // change failed to reach cached values.
        Near(Vector3.UnitX, child.Position);
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Position);
    }

    [Fact]
    public void SetParent_keeping_world_position()
    {
        using GameHost host = TestHost.Create();
        Transform a = host.ActiveScene.CreateObject("a").Transform;
        Transform b = host.ActiveScene.CreateObject("b").Transform;
        a.LocalPosition = new Vector3(3, 0, 0);
        b.LocalPosition = new Vector3(1, 1, 1);
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Position);
        // The world position (1, 1, 1) less the parent's (3, 0, 0) gives the new local value.
        Near(new Vector3(-2, 1, 1), b.LocalPosition);
        // b is already a child of a, so this call would close a cycle and has to throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using GameHost host = TestHost.Create();
        Transform root = host.ActiveScene.CreateObject("root").Transform;
        Transform x = host.ActiveScene.CreateObject("x", root).Transform;
        Transform y = host.ActiveScene.CreateObject("y", root).Transform;
        Transform z = host.ActiveScene.CreateObject("z", root).Transform;
        // The order goes from x, y, z to z, x, y here, then to z, y, x after the next call, which
        // leaves y at index 1.
        z.SetAsFirstSibling();
        x.SetAsLastSibling();
        Assert.Equal(["z", "y", "x"], root.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(1, y.SiblingIndex);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(10, 200, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        Quaternion back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation. The absolute value is needed because q and -q are the same rotation, with
        // a dot product near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void The_composed_matrix_matches_scale_rotation_translation_and_a_root_reads_its_local_pose()
    {
        using GameHost host = TestHost.Create();
        Transform root = host.ActiveScene.CreateObject("r").Transform;
        Transform child = host.ActiveScene.CreateObject("c", root).Transform;
        var random = new SeededRandom(4);
        for (int i = 0; i < 50; i++)
        {
            var position = new Vector3(random.Range(-9f, 9f), random.Range(-9f, 9f), random.Range(-9f, 9f));
            Quaternion rotation = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            var scale = new Vector3(random.Range(0.2f, 3f), random.Range(0.2f, 3f), random.Range(0.2f, 3f));
            root.LocalPosition = position;
            root.LocalRotation = rotation;
            root.LocalScale = scale;
            child.LocalPosition = new Vector3(1, 2, 3);
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
            // first: scale, then rotation, then translation. Another order would scale or turn the
            // translation too.
            Matrix4x4 expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

            // These three checks are exact, so a root has to hand back its stored position and
            // rotation, not values decomposed from the matrix. The child's position may be rounded
            // along another path and gets the tolerance.
            Assert.Equal(expected, root.LocalToWorld);
            Assert.Equal(position, root.Position);
            Assert.Equal(rotation, root.Rotation);
            Near(Vector3.Transform(new Vector3(1, 2, 3), expected), child.Position);
        }
    }

    [Fact]
    public void Every_pose_change_bumps_the_version_and_a_combined_pose_write_moves_children()
    {
        using GameHost host = TestHost.Create();
        Transform t = host.ActiveScene.CreateObject("t").Transform;
        Transform child = host.ActiveScene.CreateObject("c", t).Transform;
        child.LocalPosition = Vector3.UnitZ;
        Near(Vector3.UnitZ, child.Position);
        int v = t.Version;
        t.LocalPosition = Vector3.One;
        Assert.True(t.Version > v);
        v = t.Version;
        t.LocalRotation = Quaternion.Identity;
        Assert.True(t.Version > v);
        v = t.Version;
        // A fresh transform already has scale one, so this write changes no value and still has to
        // raise the version. Code that compares versions sees writes, not differences.
        t.LocalScale = Vector3.One;
        Assert.True(t.Version > v);
        v = t.Version;
        t.SetParent(host.ActiveScene.CreateObject("p").Transform);
        Assert.True(t.Version > v);
        t.SetParent(null);

        // Fills the child's cache again after the reparenting, so the pose write below has
        // something stale to replace.
        _ = child.Position;
        v = t.Version;
        t.SetLocalPose(new Vector3(5, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(t.Version > v);
        // The 90° turn about y takes the child's local +z to +x, and the new position adds 5,
        // giving 6.
        Near(new Vector3(6, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void A_change_anywhere_up_a_deep_chain_reaches_every_cached_descendant()
    {
        using GameHost host = TestHost.Create();
        var chain = new Transform[5];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = host.ActiveScene.CreateObject($"t{i}", i == 0 ? null : chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vector3(1, 0, 0);
        }

        Transform other = host.ActiveScene.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(0, 0, 7);
        var random = new SeededRandom(9);
        for (int step = 0; step < 200; step++)
        {
            // Read everything (caches fill), then change one level and check the leaf against a fresh product.
            foreach (Transform t in chain)
            {
                _ = t.Position;
            }

            // The upper bound of the integer range is exclusive, as its use as an index requires,
            // so the switch below sees 0 to 3.
            Transform changed = chain[random.Range(0, chain.Length)];
            switch (random.Range(0, 4))
            {
                case 0:
                    changed.LocalPosition = new Vector3(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f));
                    break;
                case 1:
                    changed.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Range(-3f, 3f), random.Range(-1f, 1f), 0);
                    break;
                case 2:
                    // One factor for all axes is deliberate to the check: uneven scale above a
                    // rotated child would shear directions, and the matrix would no longer turn +z
                    // by rotation alone.
                    changed.LocalScale = new Vector3(random.Range(0.5f, 2f));
                    break;
                default:
                    // Moves the outside parent and toggles the chain's root under it, so both
                    // attaching and detaching have to refresh all five levels.
                    other.LocalPosition += Vector3.UnitX;
                    chain[0].SetParent(chain[0].Parent is null ? other : null);
                    break;
            }

            // Multiplies from the leaf up to the root, since row vectors meet the leaf's matrix
            // first. Local values are read after the change, so the product holds even if
            // reparenting rewrote them.
            Matrix4x4 expected = Matrix4x4.Identity;
            for (int i = chain.Length - 1; i >= 0; i--)
            {
                Transform t = chain[i];
                expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            }

            if (chain[0].Parent is not null)
            {
                expected *= other.LocalToWorld;
            }

            Near(expected.Translation, chain[^1].Position);
            // Normalizing removes the accumulated scale and leaves only the direction.
            Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, expected)), chain[^1].Forward);
        }
    }
}
