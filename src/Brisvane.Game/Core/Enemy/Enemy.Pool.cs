using Brisvane.ClaimedResources;
using Brisvane.Engine;
using Brisvane.Player;

namespace Brisvane.Enemys;

/// <summary>
/// A unit's side of its template's pool. While it rests there its unit transform is a destroyed stand-in, so
/// holders of a stale reference see it as gone, exactly as if the object had been destroyed.
/// </summary>
public partial class Enemy
{
    /// <summary>Set by the factory: takes the unit back when it leaves play. Without one the object is destroyed.</summary>
    internal Action<Enemy>? ReturnToPool { get; set; }

    /// <summary>Resting in its factory pool (out of play, hidden).</summary>
    internal bool InPool { get; set; }

    /// <summary>The destroyed stand-in given as the unit transform while the unit rests in its pool.</summary>
    internal Transform? OutOfPlay { get; set; }

    /// <summary>The numbers the spawner filled for this unit, kept with it and refilled for its next life.</summary>
    internal EnemyParameters? SpawnParameters { get; set; }

    /// <summary>
    /// Made by its template before its first life: the objects every life reuses (reward list, mover, health pool
    /// with its handlers and bar, spawn numbers) are built here, so even a unit's first spawn from the pool
    /// allocates nothing.
    /// </summary>
    internal void PrepareForPool()
    {
        if (_rewardBuilder is null)
        {
            _rewardBuilder = new RewardBuilder();
            _rewardBuilder.AddReward(ResourceType.SoftValue, 0f).AddReward(ResourceType.Experience, 0f);
        }

        if (PathAgent is not null && Mover is null)
        {
            Mover = new Mover(PathAgent);
        }

        SpawnParameters ??= new EnemyParameters(0f, 0f, 0f, 0f);
        if (hpBar is not null)
        {
            hpBar.KeptAfterDeath = true;
        }

        if (_health is null)
        {
            BindNewHealth(1f);
        }
    }

    /// <summary>Back to the pool, or destroyed when the unit has none.</summary>
    private void LeavePlay()
    {
        if (ReturnToPool is { } pool)
        {
            pool(this);
        }
        else
        {
            SceneObject.Destroy();
        }
    }
}
