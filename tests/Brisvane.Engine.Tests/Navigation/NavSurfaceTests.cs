/*
 * Tests the ground queries agents rely on: point checks, nearest-point sampling, straight lines,
 * paths and the clearance map that speeds them up. Each test takes the surface of its own host,
 * adds floors and obstacles and then queries it. Queries on Vector3 use an agent radius of 0.5,
 * which is built into the expected numbers, while the lower-level ones take a Vector2 of X and Z
 * plus a radius. The clearance map is judged against the exact geometry tests, which serve as the
 * reference.
 */
using System.Numerics;
using Brisvane.Engine.Navigation;

namespace Brisvane.Engine.Tests.Navigation;

public sealed class NavSurfaceTests
{
    /// <summary>A 20 x 20 floor with a round prop at the centre, a box prop at x = 5 and two props set too close together.</summary>
    private static NavSurface Arena(GameHost host)
    {
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        s.AddCircleObstacle(Vector3.Zero, 1f);
        s.AddBoxObstacle(new Vector3(5, 0, 0), new Vector3(2, 1, 2));
        // These two centres are 2.4 apart, which leaves a gap of 0.4, too narrow for an agent 1
        // wide. Grown by 0.5, the circles overlap around x = 0 and meet where 1.2² + dz² = 1.5²,
        // so dz = 0.9 and the nearest free points are z = -4.1 and -5.9.
        s.AddCircleObstacle(new Vector3(-1.2f, 0, -5), 1f);
        s.AddCircleObstacle(new Vector3(1.2f, 0, -5), 1f);
        return s;
    }

    /// <summary>
    /// The corner row works out as follows: the box's corner is (6, 1), the point is 0.28 from it
    /// on the diagonal, and moving out to 0.5 adds 0.3536 to both coordinates.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // point, max distance, found, nearest walkable point (agent radius 0.5)
        { new Vector3(3, 0, 3), 0.1f, true, new Vector3(3, 0, 3) },             // already walkable
        { new Vector3(0, 0, 0.3f), 2f, true, new Vector3(0, 0, 1.5f) },         // inside the round prop
        { new Vector3(0, 0, 0.3f), 1f, false, default },                        // ... nearest is 1.2 away
        { new Vector3(5.2f, 0, 0), 2f, true, new Vector3(6.5f, 0, 0) },         // inside the box: out through the nearest face
        { new Vector3(6.2f, 0, 1.2f), 1f, true, new Vector3(6.3536f, 0, 1.3536f) }, // too close to the box's corner
        { new Vector3(12, 0, 0), 3f, true, new Vector3(9.5f, 0, 0) },           // off the floor
        { new Vector3(12, 0, 0), 2f, false, default },
        { new Vector3(0, 0, -5), 1.5f, true, new Vector3(0, 0, -4.1f) },        // between props set too close (or -5.9)
        { new Vector3(3, 2, 3), 1f, false, default },                           // height counts toward the distance
        { new Vector3(3, 2, 3), 2.5f, true, new Vector3(3, 0, 3) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SampleNearest_finds_the_closest_walkable_point_within_reach(Vector3 point, float maxDistance, bool found, Vector3 expected)
    {
        using GameHost host = TestHost.Create();
        NavSurface s = Arena(host);

        Assert.Equal(found, s.SampleNearest(point, maxDistance, out Vector3 hit));
        if (!found)
        {
            // A miss makes no promise about hit, so its value is left unchecked.
            return;
        }

        // Checked apart from the position, since a point within the 0.02 tolerance could still lie
        // just inside the blocked zone.
        Assert.True(s.IsWalkable(hit), $"{hit} is not walkable");
        if (point == new Vector3(0, 0, -5))
        {
            // Two mirror-image answers.
            Assert.Equal(0.9f, Vector3.Distance(point, hit), 0.05f);
            // Distance 0.9 with X near 0 accepts both -4.1 and -5.9 and nothing else.
            Assert.Equal(0f, hit.X, 0.05f);
            return;
        }

        Assert.True(Vector3.Distance(expected, hit) < 0.02f, $"expected {expected}, got {hit}");
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(0, 1.4f, false)]
    [InlineData(0, 1.51f, true)]
    [InlineData(9.4f, 0, true)]
    [InlineData(9.6f, 0, false)]
    [InlineData(6.4f, 0, false)]
    [InlineData(6.6f, 0, true)]
    public void IsWalkable_keeps_the_agent_radius_from_props_and_edges(float x, float z, bool walkable)
    {
        using GameHost host = TestHost.Create();
        // The rows straddle three limits: 1 + 0.5 = 1.5 for the round prop, 10 - 0.5 = 9.5 for the
        // floor's edge and 6 + 0.5 = 6.5 for the box face.
        Assert.Equal(walkable, Arena(host).IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void An_empty_surface_has_no_walkable_point_and_clearing_empties_it()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        // The reach of 100 rules out distance as the reason for the miss: without a floor there is
        // nothing to find.
        Assert.False(s.SampleNearest(Vector3.Zero, 100, out _));

        s.AddFloor(Vector3.Zero, 4, 4);
        Assert.True(s.IsWalkable(Vector3.Zero));
        s.Clear();
        Assert.False(s.IsWalkable(Vector3.Zero));
        Assert.True(s.IsEmpty);
    }

    [Fact]
    public void Several_floor_rectangles_join_without_a_seam()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(new Vector3(-10, 0, -5), new Vector3(0, 0, 5));
        s.AddFloor(new Vector3(0, 0, -5), new Vector3(10, 0, 5));

        // The point lies on the shared edge itself. If each rectangle kept the agent radius from
        // its own border, a strip 1 m wide around x = 0 would be closed.
        Assert.True(s.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(s.IsWalkable(new Vector3(-0.2f, 0, 0)));
        Assert.True(s.IsStraightPathClear(new Vector3(-8, 0, 0), new Vector3(8, 0, 0)));
        // Outer edges still count after joining: the floor ends at z = 5, so walkable ground ends
        // at 4.5.
        Assert.False(s.IsWalkable(new Vector3(0, 0, 4.8f)));
    }

    [Fact]
    public void A_path_bends_around_a_wall_and_every_leg_is_walkable()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        s.AddBoxObstacle(Vector3.Zero, new Vector3(1, 1, 12));
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);
        // Confirms that the wall blocks the direct line; otherwise a path of one straight leg
        // would pass the checks below.
        Assert.False(s.IsStraightPathClear(from, to));

        var corners = new List<Vector3>();
        Assert.True(s.CalculatePath(from, to, corners));

        Assert.True(Vector3.Distance(to, corners[^1]) < 1e-3f);
        float length = 0;
        Vector3 previous = from;
        foreach (Vector3 corner in corners)
        {
            // Starts at from, so the first leg is tested as well, and a path whose corners are
            // fine but whose legs cut the wall fails.
            Assert.True(s.IsStraightPathClear(previous, corner), $"leg {previous} -> {corner} is blocked");
            length += Vector3.Distance(previous, corner);
            previous = corner;
        }

        // Around an end of the wall: about 2 x 7.6 + 2 (inflated by the agent radius).
        Assert.InRange(length, 16.5f, 18.5f);
    }

    [Fact]
    public void A_path_to_an_unreachable_point_ends_at_the_reachable_point_nearest_to_it()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);

        // A closed ring of boxes around (5, 0, 5).
        s.AddBoxObstacle(new Vector3(5, 0, 3), new Vector3(5, 1, 1));
        // Together the four boxes enclose a pocket of 3 x 3 m. Its centre has 1.5 m of room on
        // each side, so the goal is walkable in itself and just cannot be reached.
        s.AddBoxObstacle(new Vector3(5, 0, 7), new Vector3(5, 1, 1));
        s.AddBoxObstacle(new Vector3(3, 0, 5), new Vector3(1, 1, 5));
        s.AddBoxObstacle(new Vector3(7, 0, 5), new Vector3(1, 1, 5));
        var corners = new List<Vector3>();
        // An unreachable goal still counts as success; a caller learns how far the path gets from
        // its last corner.
        Assert.True(s.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), corners));

        Assert.True(s.IsWalkable(corners[^1]));
        // The ring's outer face is 2.5 from the goal, 3 with the agent radius, so 4.5 leaves
        // slack. An agent that stayed at its start would be 14.1 away.
        Assert.True(Vector3.Distance(corners[^1], new Vector3(5, 0, 5)) < 4.5f);
    }

    /// <summary>Dense props of both kinds, some turned, on one floor or on an L of two rectangles.</summary>
    private static NavSurface Cluttered(GameHost host, bool lShaped)
    {
        NavSurface s = NavSurface.For(host);
        s.AddFloor(new Vector3(-10, 0, -10), new Vector3(10, 0, 10));
        if (lShaped)
        {
            // Touches the first floor along x = 10 for z from -10 to -2, which gives the tests a
            // seam and an inner corner.
            s.AddFloor(new Vector3(10, 0, -10), new Vector3(18, 0, -2));
        }

        var random = new SeededRandom(11);
        for (int i = 0; i < 30; i++)
        {
            // The range for x extends to 16 in both layouts, so on the single floor some props
            // land beyond its edge. The fixed seed gives both layouts the same props.
            var c = new Vector3(random.Range(-9f, 16f), 0, random.Range(-9f, 9f));
            if (i % 2 == 0)
            {
                s.AddCircleObstacle(c, random.Range(0.2f, 1.5f));
            }
            else
            {
                s.AddBoxObstacle(c, new Vector3(random.Range(0.3f, 3f), 1, random.Range(0.3f, 3f)), random.Range(0f, 180f));
            }
        }

        // The clearance test may ask IsKnownClear first, so the map is built here and not left to
        // a later query.
        s.Bake();
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clearance_map_never_calls_blocked_ground_clear_and_line_tests_agree_with_the_exact_ones(bool lShaped)
    {
        using GameHost host = TestHost.Create();
        NavSurface s = Cluttered(host, lShaped);
        var random = new SeededRandom(3);
        int provenClear = 0;
        int clearLines = 0;
        int blockedLines = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Samples reach past the floor on every side, so edges and ground without a floor are
            // covered too.
            var p = new Vector2(random.Range(-12f, 20f), random.Range(-12f, 12f));
            float radius = random.Range(0f, 1.2f);
            // A one-sided promise: true must mean clear, while false means just that the map
            // cannot prove it. That is why the false case is not checked here.
            if (s.IsKnownClear(p, radius))
            {
                provenClear++;
                Assert.True(s.IsClearAtExact(p, radius), $"{p} r={radius} is not clear");
            }

            // Unlike the map's own answer, the full query has to match the exact test in both
            // directions.
            Assert.Equal(s.IsClearAtExact(p, radius), s.IsClearAt(p, radius));

            var q = p + new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f));
            bool clear = s.IsSegmentClear(p, q, radius);
            if (lShaped)
            {
                // Across the seam the exact test samples the floor, so only soundness is compared: a clear line is clear all along.
                if (clear)
                {
                    // Samples 65 points, at most 0.13 apart on the longest line of 8.5. The radius
                    // is reduced by 0.002 so that a line grazing a prop does not fail on rounding.
                    for (int k = 0; k <= 64; k++)
                    {
                        Assert.True(s.IsClearAtExact(Vector2.Lerp(p, q, k / 64f), radius - 0.002f), $"{p} -> {q} r={radius} passes a prop");
                    }
                }
            }
            else
            {
                // On a single rectangle both line tests must agree, so a clear line reported as
                // blocked fails as well.
                Assert.True(s.IsSegmentClearExact(p, q, radius) == clear, $"{p} -> {q} r={radius}: map {clear}");
            }

            if (clear)
            {
                clearLines++;
            }
            else
            {
                blockedLines++;
            }
        }

        // The cases are not all of one kind, and the map does prove most open ground.
        Assert.True(provenClear > 600 && clearLines > 200 && blockedLines > 200, $"proven {provenClear}, clear {clearLines}, blocked {blockedLines}");
    }

    [Fact]
    public void Props_added_later_are_in_the_clearance_map_after_the_next_bake()
    {
        using GameHost host = TestHost.Create();
        NavSurface s = NavSurface.For(host);
        s.AddFloor(Vector3.Zero, 20, 20);
        var p = new Vector2(3, 3);
        Assert.True(s.IsWalkable(new Vector3(3, 0, 3)));
        Assert.True(s.IsKnownClear(p, 0.5f));

        // The prop's centre is 0.5 from p and its radius is 0.4, which leaves 0.1 of room where
        // 0.5 is needed.
        s.AddCircleObstacle(new Vector3(3.5f, 0, 3), 0.4f);
        Assert.False(s.IsWalkable(new Vector3(3, 0, 3)));
        // No Bake is called in this test; an IsWalkable query precedes each IsKnownClear, so keep
        // that order when adding steps.
        Assert.False(s.IsKnownClear(p, 0.5f));
        Assert.False(s.IsStraightPathClear(new Vector3(0, 0, 3), new Vector3(6, 0, 3)));

        s.Clear();
        Assert.False(s.IsWalkable(new Vector3(3, 0, 3)));
        // Radius 0 is the easiest case to satisfy, so a false here shows that the old map is gone
        // along with the floor.
        Assert.False(s.IsKnownClear(p, 0f));
    }
}
