/*
 * Checks that an ObjectPool hands out its parked objects before it builds new ones, and that a
 * released object is the next one taken. The factory delegate counts its own calls, so the pool's
 * figures can be held against what was really built.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Projectiles;

namespace Brisvane.Game.Tests.Projectiles;

public sealed class ObjectPoolTests
{
    [Fact]
    public void Reserved_instances_rest_parked_and_are_woken_before_any_is_built()
    {
        using var host = new GameHost(new Brisvane.Engine.Save.MemoryPreferenceStore(), new SeededRandom(1));
        int built = 0;
        var pool = new ObjectPool("spark", () =>
        {
            built++;
            return host.ActiveScene.CreateObject("spark");
        });

        pool.Reserve(3);
        // Reserve fills up to a total and does not add to it: three already exist, so asking for
        // two builds nothing.
        pool.Reserve(2);
        Assert.Equal((3, 3, 3), (built, pool.CreatedCount, pool.FreeCount));

        var taken = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject obj = pool.Take(new Vector3(i, 0, 0), Quaternion.Identity);
            Assert.True(obj.ActiveSelf);
            Assert.Equal(new Vector3(i, 0, 0), obj.Transform.Position);
            taken.Add(obj);
        }

        Assert.Equal((3, 0), (built, pool.FreeCount));
        pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, built);

        PooledObject.Release(taken[0]);
        Assert.False(taken[0].ActiveSelf);
        Assert.Same(taken[0], pool.Take(Vector3.One, Quaternion.Identity));
    }
}
