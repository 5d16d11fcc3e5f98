using System.Numerics;
using Brisvane.Desktop.Rendering;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;

namespace Brisvane.Desktop.Tests.Rendering;

/// <summary>
/// Whole figures are left out of a frame only when nothing of theirs can show: the sphere around a root reaches
/// as far as its parts have been seen to, in the root's own scale, and a root is judged anew each frame.
/// </summary>
public sealed class RootSpheresTests
{
    // Looking down −z from the origin: x and y within ±10 are in view.
    private static readonly Frustum View = new(Matrix4x4.CreateOrthographic(20f, 20f, 0.1f, 100f));

    [Theory]
    [InlineData(-30f, 1f, 0.5f, true)] // far off to the left
    [InlineData(-13f, 1f, 0.5f, true)] // just off, and its part with it
    [InlineData(0f, 1f, 0.5f, false)] // in view
    [InlineData(-12f, 4f, 0.5f, false)] // off, but its arm reaches into view
    [InlineData(-12f, 0f, 2.5f, false)] // off, but its wide body around the root reaches into view
    public void A_measured_root_is_left_out_only_when_its_parts_lie_outside(float rootX, float reach, float partRadius, bool outside)
    {
        using GameHost host = TestWindow.NewHost();
        (_, Transform part) = Figure(host, new Vector3(rootX, 0f, -10f), new Vector3(reach, 0f, 0f));
        var spheres = new RootSpheres();

        Assert.False(Gather(spheres, part, partRadius), "a root seen for the first time is never left out");
        Assert.Equal(outside, Gather(spheres, part, partRadius));
    }

    [Fact]
    public void The_sphere_keeps_the_widest_pose_and_follows_the_roots_scale()
    {
        using GameHost host = TestWindow.NewHost();
        (Transform root, Transform arm) = Figure(host, new Vector3(0f, 0f, -10f), new Vector3(4f, 0f, 0f));
        var spheres = new RootSpheres();
        Gather(spheres, arm, 0.5f);

        // The arm folds back in, then the figure walks off: the arm may swing out again, so the figure stays drawn.
        arm.LocalPosition = new Vector3(1f, 0f, 0f);
        Gather(spheres, arm, 0.5f);
        root.Position = new Vector3(-14f, 0f, -10f);
        Assert.False(Gather(spheres, arm, 0.5f), "the sphere shrank to the last pose");

        // Further off it is left out, until the figure is made four times bigger: its parts reach into view again.
        root.Position = new Vector3(-20f, 0f, -10f);
        Assert.True(Gather(spheres, arm, 0.5f));
        root.LocalScale = new Vector3(4f);
        Assert.False(Gather(spheres, arm, 0.5f), "the sphere did not grow with the root's scale");

        // A root judged out of view is judged anew the next frame, where it walked into view.
        root.LocalScale = Vector3.One;
        Assert.True(Gather(spheres, arm, 0.5f));
        root.Position = new Vector3(0f, 0f, -10f);
        Assert.False(Gather(spheres, arm, 0.5f));
    }

    /// <summary>A root with a holder below it and one part below that (as figures hang limbs from pivots).</summary>
    private static (Transform Root, Transform Part) Figure(GameHost host, Vector3 position, Vector3 partOffset)
    {
        Scene scene = host.ActiveScene;
        SceneObject root = scene.CreateObject("figure");
        root.Transform.Position = position;
        SceneObject pivot = scene.CreateObject("pivot", root.Transform);
        SceneObject part = scene.CreateObject("part", pivot.Transform);
        part.Transform.LocalPosition = partOffset;
        return (root.Transform, part.Transform);
    }

    /// <summary>One frame as the renderer gathers it: whether the part's root was left out; if not, the part is measured.</summary>
    private static bool Gather(RootSpheres spheres, Transform part, float radius)
    {
        spheres.BeginFrame();
        if (spheres.IsOutside(part, in View))
        {
            return true;
        }

        spheres.Grow(part.Position, radius * part.LossyScale.X);
        return false;
    }
}
